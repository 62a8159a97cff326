using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>A creature that switches between the spots its parent object marks, dodging what comes at it.</summary>
public sealed class SwitcherMover : Mover
{
    public SceneObject? moveToParent;
    public EventList OnDodge = new();
    public SoundEventRef dodge_sfx;

    protected override bool UsesAllowedCells => false;

    /// <summary>The free spots other than its own; where it stands now does not matter.</summary>
    public override List<Vector3> GetPossibleMovements(Vector3 refPosition)
    {
        var result = new List<Vector3>();
        if (moveToParent == null) return result;
        var own = myContenido.IsAlive() ? myContenido.mySlot : null;
        foreach (var child in moveToParent.Transform.Children)
        {
            var s = SlotUtils.GetSlot(child.Position);
            if (s != null && s != own && !s.myContenido.IsAlive()) result.Add(child.Position);
        }
        return result;
    }

    /// <summary>The dodge: the contents on the other spots bounce one after another, then the creature hops.</summary>
    public void SwitcherExecuteMovement()
    {
        OnDodge.Invoke();
        PlaySfx(dodge_sfx);
        if (IsActiveAndEnabled) StartRoutine(Dodge());
    }

    private IEnumerator Dodge()
    {
        if (moveToParent != null)
        {
            var own = myContenido.IsAlive() ? myContenido.mySlot : null;
            foreach (var child in moveToParent.Transform.Children)
            {
                var s = SlotUtils.GetSlot(child.Position);
                if (s == null || s == own) continue;
                if (s.myContenido.IsAlive()) s.myContenido.BigBounce();
                yield return new WaitSeconds(0.05f);
            }
        }
        yield return new WaitSeconds(0.125f);
        ExecuteMovement2();
    }
}
