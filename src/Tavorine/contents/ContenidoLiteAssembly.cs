/*
 * Watches a fixed list of contents and replaces them with one result content once all of them have
 * a listed neighbour. Unless only_manually is set, CheckCount runs after each line move, matches
 * the outlines to the pieces that touch and starts MergeRoutine when the counts agree;
 * ForceExecute starts the same routine without that test. The routine picks a landing cell first,
 * then blocks input, hides the speech, swaps the pieces for ghost sprites and places the result.
 * Its finally block gives back whatever is still held when it is cut short.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Contents;

/// <summary>
/// A fixed list of pieces that merge into one result once every piece stands next to another piece of the list.
/// Pieces that touch glow, so the player sees how far the arrangement is; the merge plays with the camera on the
/// pieces and the speech hidden.
/// </summary>
public sealed class ContenidoLiteAssembly : Component
{
    public const string OutlineName = "outline";

    /// <summary>The glow of a piece that touches another fades in over this.</summary>
    public const float OutlineFade = 1f;

    /// <summary>
    /// When set, no move handler is registered, so the merge waits for a direct call such as
    /// ForceExecute. The flag must keep its value while the component is enabled, because OnDisable
    /// reads it again to unsubscribe.
    /// </summary>
    public bool only_manually;
    public SceneObject? custom_effect;
    public bool dont_move_pieces;
    public bool place_on_result_position;
    public Contenido? result;
    public List<Contenido?> pieces = new();
    /// <summary>
    /// While this is still the default tag, CheckCount returns at once; ForceExecute does not look
    /// at it.
    /// </summary>
    public string assembly_tag = Contenido.DefaultTag;
    public EventList OnAssemblyStart = new();
    public EventList OnAssembly = new();
    public SoundEventRef object_appear_sfx;
    public Material? only_outline_material;
    /// <summary>
    /// Runs parallel to pieces: outlines[i] belongs to pieces[i], and null means no outline.
    /// Reordering or resizing pieces after OnCreate would break that match.
    /// </summary>
    public SpriteRenderer?[] outlines = Array.Empty<SpriteRenderer?>();
    public Transform? custom_result_shape;
    public Transform? custom_result_position;
    /// <summary>
    /// Stops CheckCount from starting the merge again. MergeRoutine clears it when there is no
    /// landing cell or when it is cut before the result appears.
    /// </summary>
    public bool done;
    /// <summary>
    /// The pieces that have an outline now. AddOutline and RemoveOutline change it together with
    /// outlines, and its count decides the merge.
    /// </summary>
    public List<Contenido> assembly_list = new();

    private static readonly Vector3[] Around = { MathX.Up, MathX.Down, MathX.Right, MathX.Left };
    private readonly List<Contenido> _found = new();
    private Routine? _merge;

    public bool IsMerging => _merge != null && _merge.IsRunning;

    protected override void OnCreate()
    {
        // a list entry that names nothing is left out, so the rest still works and the room still plays
        string where = $"{SceneObject.Scene?.Path ?? "(no scene)"}: lite assembly '{SceneObject.Path}'";
        // Runs backwards so that RemoveAt does not shift entries still to be visited, and the
        // logged index is the one from the level's own list.
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            if (pieces[i].IsAlive()) continue;
            Log.Error($"{where} lists a missing piece (entry {i}); it is left out.", this);
            pieces.RemoveAt(i);
        }
        if (!result.IsAlive()) Log.Error($"{where} has no result; it will not merge.", this);
        if (pieces.Count == 0) Log.Error($"{where} lists no pieces; it will not merge.", this);
        // Sized only after the clean-up, so both lists share their indexes.
        outlines = new SpriteRenderer?[pieces.Count];
    }

    protected override void OnEnable()
    {
        if (!only_manually) SlotLine.OnMovementEnd_EndPass += CheckCount;
    }

    protected override void OnDisable()
    {
        if (!only_manually) SlotLine.OnMovementEnd_EndPass -= CheckCount;
    }

    protected override void OnFirstFrame()
    {
        if (only_outline_material == null && CustomResources.instance.IsAlive()) only_outline_material = CustomResources.instance.assembly_outline;
    }

    private bool CanMerge => result.IsAlive() && pieces.Count > 0;

    /// <summary>The pieces' average position.</summary>
    public Vector3 GetMiddlePoint()
    {
        // Only living pieces count. Pieces at (0,0), (1,0) and (1,1) give about (0.67, 0.33),
        // which need not lie on a cell; with no living piece the assembly's own position is used.
        var sum = Vector3.Zero;
        int n = 0;
        foreach (var p in pieces)
        {
            if (!p.IsAlive()) continue;
            sum += p.Transform.Position;
            n++;
        }
        return n == 0 ? Transform.Position : sum / n;
    }

    /// <summary>The check after a move: the outlines follow the pieces that touch; all outlined, the merge starts.</summary>
    public void CheckCount()
    {
        if (assembly_tag == Contenido.DefaultTag || done || !CanMerge) return;
        _found.Clear();
        foreach (var piece in pieces)
        {
            var cell = piece.IsAlive() ? piece.mySlot : null;
            if (!cell.IsAlive()) continue;
            // a piece in another room: nothing changes until it is back
            if (cell.myArea != Area.active_area) return;
            foreach (var side in Around)
            {
                var n = cell.GetSlot(side)?.myContenido;
                // A piece is found from its neighbour's side, so each one needs a listed piece
                // beside it, but the group need not be connected: four pieces standing as two
                // separate pairs all count as found. The tag is tested on the neighbour, not on
                // the piece that looks.
                if (n.IsAlive() && n.contenido_tag == assembly_tag && pieces.Contains(n) && !_found.Contains(n)) _found.Add(n);
            }
        }
        // Backwards, because RemoveOutline takes the entry out of assembly_list during the loop.
        for (int i = assembly_list.Count - 1; i >= 0; i--)
            if (!_found.Contains(assembly_list[i])) RemoveOutline(assembly_list[i]);
        foreach (var c in _found)
            if (!assembly_list.Contains(c)) AddOutline(c);
        // Each piece must be listed once and still be alive: a duplicate or destroyed entry raises
        // pieces.Count but can never add to assembly_list, so the counts would not meet.
        if (assembly_list.Count == pieces.Count)
        {
            done = true;
            StartMerge();
        }
    }

    public void AddOutline(Contenido c)
    {
        int i = pieces.IndexOf(c);
        // An existing outline is kept, so a repeated call neither stacks a second one nor adds the
        // piece twice to assembly_list.
        if (i < 0 || i >= outlines.Length || outlines[i] != null) return;
        var main = MergeSprites.MainSprite(c);
        var obj = new SceneObject(OutlineName);
        obj.Transform.SetParent(main != null ? main.Transform : c.Transform, keepWorld: false);
        obj.Transform.LocalPosition = Vector3.Zero;
        var r = obj.AddComponent<SpriteRenderer>();
        // Starts with alpha 0 so that the fade below brings it in; the sorting order one lower
        // draws it behind the piece's sprite.
        r.Color = new Color(0.5f, 1f, 1f, 0f);
        if (only_outline_material != null) r.SharedMaterial = only_outline_material;
        if (main != null)
        {
            r.Sprite = main.Sprite;
            r.FlipX = main.FlipX;
            r.SortingLayerName = main.SortingLayerName;
            r.SortingOrder = main.SortingOrder - 1;
        }
        RenderTweens.Fade(r, 1f, OutlineFade);
        outlines[i] = r;
        assembly_list.Add(c);
    }

    public void RemoveOutline(Contenido c)
    {
        int i = pieces.IndexOf(c);
        if (i < 0 || i >= outlines.Length || outlines[i] == null) return;
        MergeSprites.Destroy(outlines[i]);
        outlines[i] = null;
        assembly_list.Remove(c);
    }

    /// <summary>Merges the pieces now, however they stand.</summary>
    public void ForceExecute()
    {
        // Tag, neighbours, room and done are not checked here; a living result and a non-empty
        // list are enough.
        if (!CanMerge)
        {
            Log.Warning($"Lite assembly '{SceneObject.Path}' has nothing to merge.", this);
            return;
        }
        if (IsMerging) return;
        StartMerge();
    }

    private void StartMerge() => _merge = StartRoutine(MergeRoutine());

    /// <summary>
    /// Where the result lands: the cell at <paramref name="final"/> when one is there, else the cell the piece
    /// nearest to it leaves; none when no piece has a cell either.
    /// </summary>
    private Slot? LandingCell(Vector3 final)
    {
        var s = SlotUtils.GetSlotAnyZ(final);
        // The cell must be visible, active and nearly under the point. For the pieces (0,0),
        // (1,0), (1,1) the middle is about 0.47 from the closest cell, over the 0.25 limit, so the
        // search below picks the corner cell (1,0).
        if (s != null && !s.IsHidden() && s.SceneObject.ActiveInHierarchy && Planar(s.Transform.Position - final) < 0.25f) return s;
        Slot? best = null;
        float bestDistance = float.MaxValue;
        foreach (var p in pieces)
        {
            var cell = p.IsAlive() ? p.mySlot : null;
            if (!cell.IsAlive()) continue;
            float d = Planar(cell.Transform.Position - final);
            // The small margin lets the earlier piece win a tie: with cells at x = 0 and x = 1 and
            // the middle at 0.5, the first in the list gives its cell.
            if (d < bestDistance - 1e-4f)
            {
                best = cell;
                bestDistance = d;
            }
        }
        if (best != null)
            Log.Warning($"Lite assembly '{SceneObject.Path}': no cell at {final}; the result takes '{best.SceneObject.Path}', where the nearest piece stood.", this);
        return best;
    }

    private static float Planar(Vector3 v) => new Vector2(v.X, v.Y).Length();

    private IEnumerator MergeRoutine()
    {
        var res = result!;
        var final = place_on_result_position ? res.Transform.Position : GetMiddlePoint();
        // Chosen while the pieces still hold their cells, since the fallback reads mySlot.
        var landing = LandingCell(final);
        if (landing == null)
        {
            Log.Warning($"Lite assembly '{SceneObject.Path}': no cell for the result near {final}; it does not merge.", this);
            // Nothing is held yet at this point, so clearing done is enough to let a later move
            // try again.
            done = false;
            yield break;
        }

        OnAssemblyStart.Invoke();
        DialogueMainHandler.instance?.HideAll();
        bool dialogueHeld = true;
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        // Each blocker added needs exactly one removal; held records whether that is still owed,
        // so the finally block cannot remove it twice.
        if (held) line!.AddMovementBlocker();
        var ghosts = new List<SpriteRenderer>();
        SpriteRenderer? picture = null;
        var taken = new TakenPieces();
        // From the moment this turns true, an interruption no longer puts the pieces back or
        // clears done.
        bool resultOut = false;
        var camera = CameraFollow.instance;
        try
        {
            if (!place_on_result_position) res.Transform.Position = final;
            var resultAt = final;
            if (custom_result_shape != null) custom_result_shape.Position = resultAt;
            else
            {
                // Moves only the picture; the ghosts still glide to resultAt.
                var at = custom_result_position != null ? custom_result_position.Position : resultAt;
                picture = MergeSprites.Make(MergeSprites.ResultName, null, at, MergeSprites.MainSprite(res), groundLayer: false);
            }
            var audio = AudioController.instance;
            if (audio.IsAlive()) audio.ExecuteOneShot(audio.object_assembly_start);
            if (camera.IsAlive()) camera.AddToGroup(res.Transform, 5f);

            for (int i = 0; i < pieces.Count; i++)
            {
                var piece = pieces[i];
                if (!piece.IsAlive()) continue;
                if (camera.IsAlive()) camera.AddToGroup(piece.Transform, 5f);
                // The ghost is made before Take, while the piece is still in place to be copied.
                // Pieces go one after another, so three of them last three times PieceTime.
                ghosts.Add(MergeSprites.Ghost(piece, ContenidoAssembly.PieceTime));
                var outline = i < outlines.Length ? outlines[i] : null;
                if (outline.IsAlive())
                {
                    // The fade-in from AddOutline may still be running and would work against this
                    // fade-out.
                    Tweens.Kill(outline);
                    RenderTweens.Fade(outline, 0f, ContenidoAssembly.PieceTime);
                }
                yield return new WaitSeconds(ContenidoAssembly.PieceTime);
                taken.Take(piece);
            }

            if (!dont_move_pieces)
            {
                foreach (var g in ghosts) Tweens.Move(g.Transform, resultAt, ContenidoAssembly.GlideTime).SetEase(Ease.InBack);
                yield return new WaitSeconds(ContenidoAssembly.GlideTime);
            }

            if (audio.IsAlive()) audio.ExecuteOneShot(audio.object_assembly_end);
            if (custom_result_shape != null) custom_result_shape.SceneObject.SetActive(true);
            else if (picture != null)
            {
                if (ghosts.Count > 0) picture.Transform.Rotation = ghosts[0].Transform.Rotation;
                Tweens.Kill(picture);
                picture.Color = Color.White;
            }
            if (custom_effect != null) custom_effect.SetActive(true);
            else MergeSprites.Particles(CustomResources.instance.IsAlive() ? CustomResources.instance.assembly_particles : null, resultAt, 0f);
            if (audio.IsAlive()) audio.ExecuteOneShot(object_appear_sfx);
            ShakeSO.Instance?.TimedShake(1f, 1f);
            // The ghosts go in the same step that shows the result's picture or shape, so no empty
            // moment lies between them.
            MergeSprites.DestroyAll(ghosts);
            yield return new WaitSeconds(ContenidoAssembly.ShowTime);

            resultOut = true;
            res.SceneObject.SetActive(true);
            Tweens.Move(res.Transform, landing.Transform.Position, ContenidoAssembly.LandTime).SetEase(Ease.OutBounce);
            if (custom_result_shape != null)
            {
                // The renderer on the shape's root is left out of the fade; it disappears when the
                // shape is switched off after landing.
                foreach (var r in custom_result_shape.SceneObject.GetComponentsInChildren<SpriteRenderer>())
                    if (r.Transform != custom_result_shape) RenderTweens.Fade(r, 0f, ContenidoAssembly.PieceTime);
            }
            else if (picture != null) RenderTweens.Fade(picture, 0f, ContenidoAssembly.PieceTime);
            yield return new WaitSeconds(ContenidoAssembly.LandTime);

            // placed as any content is placed: whatever else stands there is pushed to a free cell
            Tweens.Kill(res.Transform);
            res.PlaceHere(landing);
            if (custom_result_shape != null) custom_result_shape.SceneObject.SetActive(false);
            MergeSprites.Destroy(picture);
            picture = null;
            if (held)
            {
                // Input is released before OnAssembly runs, so its events do not start under this
                // routine's blocker.
                held = false;
                if (line.IsAlive()) line.RemoveMovementBlocker();
            }
            foreach (var piece in pieces)
                if (piece.IsAlive()) piece.EliminarContenido();
            if (camera.IsAlive()) camera.ClearGroup(true);
            OnAssembly.Invoke();
            // Cleared only after OnAssembly, so if one of its events throws, the finally block
            // still brings the speech back.
            dialogueHeld = false;
            DialogueMainHandler.instance?.ShowAll(false);
            // Switching the object off also runs OnDisable, which ends the checks after moves.
            SceneObject.SetActive(false);
        }
        finally
        {
            // cut short: the input, the speech and the camera come back
            if (held && line.IsAlive()) line.RemoveMovementBlocker();
            // Stands for the camera group as well as the speech.
            if (dialogueHeld)
            {
                DialogueMainHandler.instance?.ShowAll(false);
                if (camera.IsAlive()) camera.ClearGroup(true);
            }
            MergeSprites.DestroyAll(ghosts);
            MergeSprites.Destroy(picture);
            if (!resultOut)
            {
                // cut before the result showed up: the pieces stand as they were and may merge later
                taken.PutBack();
                done = false;
            }
        }
    }
}
