using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>
/// A piece of a shape. Each piece says on which sides a piece of the same tag must stand; the one piece that names
/// the result (the holder) searches the shape after every move and, when it is whole, merges it into the result.
/// </summary>
public sealed class ContenidoAssembly : Component
{
    public const string TwoHoldersError = "No puedo tener más de un resultado por assembly!";

    /// <summary>Fade-in of one piece's ghost; the pieces are taken one after another.</summary>
    public const float PieceTime = 0.25f;

    public const float GlideTime = 1f;
    public const float ShowTime = 1f;
    public const float LandTime = 1f;

    public string assembly_tag = Contenido.DefaultTag;
    public bool right;
    public bool left;
    public bool up;
    public bool down;
    public Contenido? assembly_result;
    public Contenido? myContenido;
    public EventList OnAssembly = new();
    public bool on_assembly;
    public bool assembly_check;
    public SoundEventRef object_appear_sfx;

    private Routine? _merge;

    /// <summary>The sides in the order the search tries them.</summary>
    private static readonly Vector3[] Sides = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    public bool IsMerging => _merge != null && _merge.IsRunning;

    protected override void OnCreate()
    {
        myContenido = GetComponent<Contenido>();
        if (myContenido != null) myContenido.assembly_data = this;
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += CheckAssemblyGeneral;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= CheckAssemblyGeneral;

    private bool Needs(int side) => side switch { 0 => right, 1 => left, 2 => up, _ => down };

    /// <summary>Whether <paramref name="other"/> is a piece of this piece's shape.</summary>
    public bool CompareTag(Contenido? other) =>
        other.IsAlive() && other.assembly_data.IsAlive() && other.assembly_data.assembly_tag == assembly_tag;

    /// <summary>The holder's search after a move; a whole shape with one holder merges.</summary>
    public void CheckAssemblyGeneral()
    {
        if (assembly_result == null || !(right || left || up || down) || IsMerging) return;
        var own = myContenido;
        var cell = own.IsAlive() ? own.mySlot : null;
        if (!cell.IsAlive() || !cell.SceneObject.ActiveInHierarchy) return;

        var collected = new List<Contenido> { own! };
        assembly_check = true;
        bool whole = true;
        for (int i = 0; i < Sides.Length && whole; i++)
            if (Needs(i)) whole = Neighbour(cell, Sides[i], collected);

        if (!whole)
        {
            ClearMarks(collected);
            return;
        }
        int holders = 0;
        foreach (var piece in collected)
        {
            if (piece.assembly_data?.assembly_result == null) continue;
            if (++holders < 2) continue;
            Log.Error(TwoHoldersError, this);
            // the marks go too, or a later search would count these pieces as found without taking them
            ClearMarks(collected);
            return;
        }
        _merge = StartRoutine(ExecuteAssemblyCoroutine(collected));
    }

    /// <summary>The search from this piece: its required sides hold pieces of the shape, searched in turn.</summary>
    public bool CheckAssemblyParticular(List<Contenido> list)
    {
        assembly_check = true;
        if (myContenido.IsAlive()) list.Add(myContenido);
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (!cell.IsAlive()) return false;
        for (int i = 0; i < Sides.Length; i++)
            if (Needs(i) && !Neighbour(cell, Sides[i], list)) return false;
        return true;
    }

    /// <summary>The wrapping neighbour on one side holds a piece of the shape, and its own sides hold too.</summary>
    private bool Neighbour(Slot cell, Vector3 side, List<Contenido> list)
    {
        var n = cell.GetSlotLoop(side);
        if (n == cell) return false;
        var other = n.myContenido;
        if (!CompareTag(other)) return false;
        // a piece already found counts as found
        return other!.assembly_data!.assembly_check || other.assembly_data.CheckAssemblyParticular(list);
    }

    private static void ClearMarks(List<Contenido> pieces)
    {
        foreach (var p in pieces)
            if (p.assembly_data.IsAlive()) p.assembly_data.assembly_check = false;
    }

    /// <summary>The merge: the pieces' ghosts glide together, the result shows up and lands, the pieces leave play.</summary>
    public IEnumerator ExecuteAssemblyCoroutine(List<Contenido> pieces)
    {
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        var ghosts = new List<Engine.Rendering.SpriteRenderer>();
        Engine.Rendering.SpriteRenderer? picture = null;
        var taken = new TakenPieces();
        bool resultOut = false;
        try
        {
            var result = assembly_result;
            var own = myContenido;
            if (result == null || !own.IsAlive()) yield break;
            var formerCell = own.mySlot;
            var final = Transform.Position;
            result.Transform.Position = final - new Vector3(0f, 0f, 1f);
            var resultAt = MergeSprites.PivotPosition(result);
            var ownSprite = MergeSprites.MainSprite(own);
            picture = MergeSprites.Make(MergeSprites.ResultName, ownSprite?.Transform ?? Transform, resultAt, MergeSprites.MainSprite(result), groundLayer: true);
            var audio = AudioController.instance;
            if (audio.IsAlive()) audio.ExecuteOneShot(audio.object_assembly_start);

            foreach (var piece in pieces)
            {
                if (!piece.IsAlive()) continue;
                if (piece.assembly_data.IsAlive()) piece.assembly_data.on_assembly = true;
                ghosts.Add(MergeSprites.Ghost(piece, PieceTime));
                yield return new WaitSeconds(PieceTime);
                taken.Take(piece);
            }

            foreach (var g in ghosts) Tweens.Move(g.Transform, resultAt, GlideTime).SetEase(Ease.InBack);
            yield return new WaitSeconds(GlideTime);

            if (audio.IsAlive()) audio.ExecuteOneShot(audio.object_assembly_end);
            picture.Color = Color.White;
            Tweens.Kill(picture);
            var res = CustomResources.instance;
            MergeSprites.Particles(res.IsAlive() ? res.combination_particles : null, picture.Transform.Position, picture.Transform.Rotation);
            if (audio.IsAlive()) audio.ExecuteOneShot(object_appear_sfx);
            ShakeSO.Instance?.TimedShake(1f, 1f);
            MergeSprites.DestroyAll(ghosts);
            yield return new WaitSeconds(ShowTime);

            resultOut = true;
            result.SceneObject.SetActive(true);
            if (formerCell.IsAlive()) result.PlaceHere(formerCell); else result.PlaceHere();
            Tweens.Move(result.Transform, final, LandTime).SetEase(Ease.OutBounce);
            RenderTweens.Fade(picture, 0f, PieceTime);
            yield return new WaitSeconds(LandTime);

            MergeSprites.Destroy(picture);
            picture = null;
            if (held)
            {
                held = false;
                if (line.IsAlive()) line.RemoveMovementBlocker();
            }
            foreach (var piece in pieces)
                if (piece.IsAlive() && piece != own) piece.EliminarContenido();
            OnAssembly.Invoke();
            own.EliminarContenido();
        }
        finally
        {
            // a merge cut short still gives the input back
            if (held && line.IsAlive()) line.RemoveMovementBlocker();
            MergeSprites.DestroyAll(ghosts);
            MergeSprites.Destroy(picture);
            if (!resultOut)
            {
                // cut before the result showed up: the shape stays as it was
                taken.PutBack();
                foreach (var p in pieces)
                {
                    if (!p.IsAlive() || !p.assembly_data.IsAlive()) continue;
                    p.assembly_data.on_assembly = false;
                    p.assembly_data.assembly_check = false;
                }
            }
        }
    }
}
