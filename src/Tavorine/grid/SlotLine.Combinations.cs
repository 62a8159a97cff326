using Engine.Core;
using Tavorine.Contents;
using Tavorine.Presentation;
using Tavorine.Shell.Input;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    /// <summary>As the slide starts: one rumble per line that has pairs, then each pair's "before" lists.</summary>
    public void BeforeCombination(MovementData[] mds)
    {
        foreach (var md in mds)
        {
            if (md.combinations == null || md.combinations.Count == 0) continue;
            if (RumbleControl.instance.IsAlive()) RumbleControl.instance.Combination();
            foreach (var pair in md.combinations)
            {
                InvokeBefore(pair.contenido_desplazado);
                InvokeBefore(pair.contenido_fijo);
            }
        }
    }

    /// <summary>
    /// Once every line has slid and re-assigned its cells: every pair resolves in cell order; a pair that
    /// combined runs its "after" lists and its sound. Then the after-combination event.
    /// </summary>
    public void AfterCombination(MovementData[] mds)
    {
        foreach (var md in mds)
        {
            if (md.combinations == null) continue;
            foreach (var pair in md.combinations)
            {
                // a content taken out of play while it slid stays out: its pair no longer meets
                if (!InPlay(pair.contenido_fijo) || !InPlay(pair.contenido_desplazado)) continue;
                if (!CombinarConSlot(pair.contenido_fijo, pair.contenido_desplazado)) continue;
                InvokeAfter(pair.contenido_desplazado);
                InvokeAfter(pair.contenido_fijo);
                var data = pair.contenido_fijo.combination_data;
                if (data.IsAlive()) AudioSO.Instance.ExecuteSFX(data.on_combination_sfx);
            }
        }
        RaiseAfterCombination();
    }

    /// <summary>Resolves one pair; false when the staying content's veto sent the arriving one back onto its cell.</summary>
    public bool CombinarConSlot(Contenido contenido_fijo, Contenido contenido_desplazado)
    {
        var veto = contenido_fijo.combination_data.IsAlive() ? contenido_fijo.combination_data.myIgnoreCombination : null;
        if (veto.IsAlive() && veto.HaveToIgnore())
        {
            veto.OnIgnore.Invoke();
            SlotUtils.GetSlot(contenido_desplazado.Transform.Position)?.AsignarContenido(contenido_desplazado);
            return false;
        }
        if (contenido_fijo.mySlot.IsAlive()) contenido_fijo.mySlot.ShakeStarter();
        Combinar(contenido_fijo, contenido_desplazado);
        return true;
    }

    /// <summary>Removes the consumed content or contents of a pair whose combination tags are equal.</summary>
    public void Combinar(Contenido fijo, Contenido desplazado)
    {
        var a = fijo.combination_data;
        var b = desplazado.combination_data;
        if (!a.IsAlive() || !b.IsAlive() || a.combination_tag != b.combination_tag) return;
        if (!a.keep_after && !b.keep_after)
        {
            fijo.EliminarContenido();
            desplazado.EliminarContenido();
            return;
        }
        var removed = a.keep_after ? desplazado : fijo;
        var kept = removed == fijo ? desplazado : fijo;
        removed.EliminarContenido();
        SlotUtils.GetSlot(kept.Transform.Position)?.AsignarContenido(kept);
    }

    private static bool InPlay(Contenido c) => c.IsAlive() && c.SceneObject.ActiveSelf;

    private static void InvokeBefore(Contenido c)
    {
        if (c.IsAlive() && c.combination_data.IsAlive()) c.combination_data.BeforeCombination.Invoke();
    }

    private static void InvokeAfter(Contenido c)
    {
        if (c.IsAlive() && c.combination_data.IsAlive()) c.combination_data.AfterCombination.Invoke();
    }
}
