/*
 * Draws a two-point rope from a chain part to whatever stands ahead of it. Set ties the part to a
 * chain and stores its index; the grid's static move events then drive the redraw. A move's start
 * raises update_line, OnFrame redraws while it is up, and the move's end lowers it and draws once
 * more at the resting positions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Followers;

/// <summary>The link on every part of a follower chain: the rope from the part to the element in front of it.</summary>
public sealed class WormMovementSimpleObject : Component
{
    public WormMovementSimple? worm;
    public int myIndex;
    public LineRenderer? myLine;
    public bool update_line;

    private SlotLine.Movement? _start;
    private SlotLine.MovementEnd? _end;

    protected override void OnEnable()
    {
        EnsureLine();
        SlotLine.OnMovementStart += _start ??= OnMoveStart;
        SlotLine.OnMovementEnd_EndPass += _end ??= OnMoveEnd;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= _start;
        SlotLine.OnMovementEnd_EndPass -= _end;
    }

    private void EnsureLine()
    {
        if (myLine != null) return;
        myLine = SceneObject.AddComponent<LineRenderer>();
        var res = CustomResources.instance;
        if (res.IsAlive() && res.follower_line != null) myLine.SharedMaterial = res.follower_line;
        myLine.WidthMultiplier = 0.25f;
        myLine.SortingLayerName = "Tiles";
        myLine.SortingOrder = 1;
        myLine.CornerVertices = 3;
        myLine.CapVertices = 3;
        myLine.PositionCount = 2;
    }

    private void OnMoveStart(Vector3 dir)
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        // A move whose looped neighbour is the hero's own cell takes her nowhere, so it starts no
        // per-frame redraw.
        if (hero.IsAlive() && hero.mySlot.IsAlive() && hero.mySlot.GetSlotLoop(dir) != hero.mySlot) update_line = true;
    }

    private void OnMoveEnd()
    {
        update_line = false;
        if (worm.IsAlive()) UpdateLine();
    }

    protected override void OnFrame()
    {
        if (worm.IsAlive() && update_line) UpdateLine();
    }

    /// <summary>Links the part to <paramref name="new_worm"/> at its index in the chain.</summary>
    public void Set(WormMovementSimple new_worm)
    {
        worm = new_worm;
        EnsureLine();
        myLine!.Enabled = true;
        var own = GetComponent<Tavorine.Contents.Contenido>();
        // Read once here: if ordered_parts is reordered, the index is stale until Set runs again.
        // A part not in the list gets -1, which UpdateLine treats like index 0 by linking to the
        // chain's own content.
        myIndex = own != null ? new_worm.ordered_parts.IndexOf(own) : -1;
        UpdateLine();
    }

    public void Clear()
    {
        worm = null;
        if (myLine == null) return;
        // Both ends collapse onto the part, so RopeEnd no longer reports the old rope.
        myLine.SetPosition(0, Transform.Position);
        myLine.SetPosition(1, Transform.Position);
        myLine.Enabled = false;
    }

    public bool IsTheLastOne() => worm.IsAlive() && myIndex + 1 == worm.ordered_parts.Count;

    /// <summary>From the part to the element in front; across a wrap-around, one unit off the edge instead.</summary>
    public void UpdateLine()
    {
        if (myLine == null || !worm.IsAlive()) return;
        var p = Transform.Position;
        Transform? front = myIndex > 0 && myIndex - 1 < worm.ordered_parts.Count ? worm.ordered_parts[myIndex - 1].Transform
            : worm.myContenido.IsAlive() ? worm.myContenido.Transform : null;
        var end = front?.Position ?? p;
        var diff = end - p;
        diff.Z = 0;
        // A gap above one unit counts as a wrap: with the part at x 0 and the front at x 7, the
        // end becomes x -1, off the near edge.
        if (diff.Length() > 1.0001f) end = p - Vector3.Normalize(diff);
        myLine.SetPosition(0, p);
        myLine.SetPosition(1, end);
    }

    /// <summary>The rope's far point, for checks.</summary>
    public Vector3 RopeEnd => myLine?.GetPosition(1) ?? Transform.Position;
}
