/*
 * Moves a content one cell along a path each time the player's line ends a move, turning round at
 * both ends. BuildPath turns the children of path_parent into cells when save data has loaded, and
 * Step builds the path itself if that has not happened yet. Both work on current_index, the
 * content's place in the path, while increasing holds the direction between steps. The
 * subscriptions last only while the component is enabled.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>A content that walks back and forth along a fixed path of cells, one cell per player move.</summary>
public sealed class RabbitPath : Component
{
    public SceneObject? path_parent;
    public Slot[] path = Array.Empty<Slot>();
    public int current_index;
    public bool increasing = true;

    private GameMasterManager.NewSceneLoaded? _onLoaded;
    private SlotLine.MovementEnd? _onEnd;
    private bool _built, _reported;

    protected override void OnEnable()
    {
        GameMasterManager._2_SaveDataLoaded += _onLoaded ??= BuildPath;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= Step;
    }

    protected override void OnDisable()
    {
        GameMasterManager._2_SaveDataLoaded -= _onLoaded;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    /// <summary>The path from the children of <see cref="path_parent"/>, and where on it the content stands.</summary>
    public void BuildPath()
    {
        // Set even when there is no path_parent, so Step does not try again on each move; the
        // save-data event still rebuilds.
        _built = true;
        if (path_parent == null)
        {
            path = Array.Empty<Slot>();
            return;
        }
        var children = path_parent.Transform.Children;
        var cells = new List<Slot>(children.Count);
        var own = Transform.Position;
        foreach (var child in children)
        {
            var p = child.Position;
            var s = SlotUtils.GetSlotAnyZ(new Vector3(p.X, p.Y, 0f));
            if (s == null) continue;
            float dx = p.X - own.X, dy = p.Y - own.Y;
            // The count before adding is the index this cell is about to get. Children without a
            // cell are skipped above, so if child 0 has none, a match on child 1 gives index 0.
            // Without a match current_index keeps its value.
            if (dx * dx + dy * dy < Mover.SamePositionEpsilon) current_index = cells.Count;
            cells.Add(s);
        }
        path = cells.ToArray();
    }

    private void Step()
    {
        if (!_built) BuildPath();
        if (path.Length < 2)
        {
            // a path of one cell stays put, one of none has nowhere to go
            if (!_reported)
            {
                _reported = true;
                Log.Warning($"{Conditions.Describe(this)}: the path has {path.Length} cell(s); the content stays where it is.", this);
            }
            current_index = 0;
            return;
        }
        // With 3 cells the index runs 0, 1, 2, 1, 0, 1: at an end it turns and steps back in the
        // same move, so no move is spent standing still.
        if (increasing)
        {
            int next = current_index + 1;
            if (next >= path.Length) { next = current_index - 1; increasing = false; }
            current_index = next;
        }
        else
        {
            int next = current_index - 1;
            if (next < 0) { next = current_index + 1; increasing = true; }
            current_index = next;
        }
        // The index may lie outside the path, as it is a public field and a rebuild can shorten
        // the array. With 3 cells, 5 steps to 4 and is brought to 2 here, before the array is
        // read.
        current_index = Math.Clamp(current_index, 0, path.Length - 1);
        var c = GetComponent<Contenido>();
        var target = path[current_index];
        if (c.IsAlive() && target.IsAlive())
        {
            float d = SlotLine.instance.IsAlive() ? SlotLine.instance.duracionTraslado : SlotLine.duracion_traslado_default;
            c.MoverContinuo(target.Transform.Position, d, true, true);
        }
    }
}
