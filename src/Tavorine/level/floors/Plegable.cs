using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Floors;

/// <summary>
/// A folding stack: a cursor that folds the cell under it away each time the hero moves along the cursor's up
/// axis, stepping on one cell, and unfolds the last folded cell each time she moves the other way, stepping back.
/// Folds and unfolds are last in, first out. A content the stack does not take stops a fold with a red flash.
/// A saver with <see cref="PlegableProperties"/> keeps the folded cells and the cursor over a save; a game saved
/// before the stack kept them finds its folded cells again as the holes along the cursor's way.
/// </summary>
public sealed class Plegable : Component
{
#pragma warning disable CS8981 // the name the level files use
    public enum action { none = 0, hide = 1, show = 2 }
#pragma warning restore CS8981

    public static readonly Color RefusedColor = new(1f, 0f, 0f, 1f);

    public string allow_tag = "";
    public SoundEventRef forward;
    public SoundEventRef backward;
    public List<Slot> hidden_slots = new();
    public Vector3 next_cursor_position;
    public action awaiting_action;

    private SlotLine.Movement? _onBefore, _onCancel;
    private SlotLine.MovementEnd? _onEnd;
    private GameMasterManager.NewSceneLoaded? _onLoaded;

    /// <summary>Set once a saved piece has given the stack its folded cells (even none).</summary>
    internal bool restored_from_save { get; set; }

    protected override void OnEnable()
    {
        SlotLine.OnBeforeLineSetup += _onBefore ??= BeforeMovement;
        SlotLine.OnMovementCancelled += _onCancel ??= Revert;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= AfterMovement;
        GameMasterManager._2_SaveDataLoaded += _onLoaded ??= FoldedBySaveCheck;
    }

    protected override void OnDisable()
    {
        SlotLine.OnBeforeLineSetup -= _onBefore;
        SlotLine.OnMovementCancelled -= _onCancel;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
        GameMasterManager._2_SaveDataLoaded -= _onLoaded;
    }

    /// <summary>The flags a fold leaves on a cell, for a cell folded before a save: a hole with the folded look.</summary>
    internal static void Folded(Slot cell)
    {
        cell.force_hidden = true;
        cell.static_hidden = true;
        if (cell.myCollider != null) cell.myCollider.Enabled = true;
    }

    /// <summary>
    /// After a save is applied: a stack its save said nothing about (a game saved before the stack kept its
    /// cells) takes the holes in a row along its way, from where it stands, as the cells it folded, and moves past
    /// them, so the player can unfold them again.
    /// </summary>
    public void FoldedBySaveCheck()
    {
        if (restored_from_save || hidden_slots.Count > 0) return;
        var cells = new Dictionary<(int, int), Slot>();
        var scene = SceneObject.Scene;
        foreach (var s in SceneQuery.FindAll<Slot>(includeInactive: true))
        {
            if (s.SceneObject.Scene != scene) continue;
            var q = s.Transform.Position;
            cells.TryAdd(((int)MathF.Round(q.X), (int)MathF.Round(q.Y)), s);
        }
        var up = MathX.Round(Transform.Up);
        var p = Transform.Position;
        for (int guard = 0; guard < 4096; guard++)
        {
            if (!cells.TryGetValue(((int)MathF.Round(p.X), (int)MathF.Round(p.Y)), out var cell) || !cell.force_hidden) break;
            Folded(cell);
            hidden_slots.Add(cell);
            p += up;
        }
        if (hidden_slots.Count == 0) return;
        Log.Info($"Stack '{SceneObject.Path}' finds {hidden_slots.Count} folded cells from an older save.", this);
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }

    public void BeforeMovement(Vector3 dir)
    {
        awaiting_action = action.none;
        var line = SlotLine.instance;
        var hero = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj!.mySlot : null;
        // a line of one cell never folds or unfolds
        if (hero.IsAlive() && hero!.GetSlotLoop(dir) == hero) return;
        var up = Transform.Up;
        var pending = action.none;
        if (MathX.SameDirection(dir, up))
        {
            var cell = SlotUtils.GetSlot(Transform.Position);
            if (cell == null) return;
            var c = cell.myContenido;
            if (c.IsAlive() && (string.IsNullOrEmpty(allow_tag) || allow_tag != c!.contenido_tag))
            {
                Refuse();
                return;
            }
            hidden_slots.Add(cell);
            // gone from the queries at once: the line collected next ends before it
            if (cell.myCollider != null) cell.myCollider.Enabled = false;
            pending = action.hide;
        }
        else if (MathX.SameDirection(dir, -up))
        {
            if (hidden_slots.Count == 0) return;
            pending = action.show;
        }
        else return;
        next_cursor_position = Transform.Position + dir;
        awaiting_action = pending;
    }

    private void Refuse()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        r.Color = Color.White;
        Tweens.Kill(r);
        Tweens.To(r, () => r.Color, v => r.Color = v, RefusedColor, 1f);
    }

    public void Revert(Vector3 dir)
    {
        if (awaiting_action == action.hide && hidden_slots.Count > 0)
        {
            var last = hidden_slots[^1];
            if (last.IsAlive() && last.myCollider != null) last.myCollider.Enabled = true;
            hidden_slots.RemoveAt(hidden_slots.Count - 1);
        }
        awaiting_action = action.none;
    }

    public void AfterMovement()
    {
        if (awaiting_action == action.none || hidden_slots.Count == 0) return;
        var last = hidden_slots[^1];
        if (last.myCollider != null) last.myCollider.Enabled = true;
        var audio = AudioController.instance;
        Log.Info($"Stack '{SceneObject.Path}' {(awaiting_action == action.hide ? "folds" : "unfolds")} a cell.", this);
        if (awaiting_action == action.hide)
        {
            last.static_hidden = true;
            last.DiscreteForceHidden(false);
            if (audio.IsAlive()) audio.ExecuteOneShot(forward);
        }
        else
        {
            last.static_hidden = false;
            last.RevertForceHidden();
            hidden_slots.RemoveAt(hidden_slots.Count - 1);
            if (audio.IsAlive()) audio.ExecuteOneShot(backward);
        }
        Transform.Position = next_cursor_position;
        // an end pass with no line set-up before it (a raft's move) must not act again
        awaiting_action = action.none;
    }
}
