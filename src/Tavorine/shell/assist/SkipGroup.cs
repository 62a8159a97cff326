/*
 * Keeps a chain of skip points and answers, from the hero's cell, which neighbouring cells she may
 * hop to. OnFirstFrame fills three lists that share one index per point: the child object, the
 * cell under it and its marker. SkipMaster calls ValidateSkip and Show to enter skip mode, GetNext
 * and GetPrevious on a press, TriggerEvent on a confirmed outcome and Hide on leaving. Area
 * changes switch the markers so that those in the active area show. SkipMaster also rewrites
 * hasEvent after a hop.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Assist;

/// <summary>
/// A scene's chain of skip points: its children in order, each marking the cell under it; a point whose first
/// child carries a <see cref="GenericEvent"/> runs the puzzle's outcome. Every point gets a marker whose arrows
/// show the neighbours in skip mode.
/// </summary>
public sealed class SkipGroup : Component
{
    /// <summary>Arrow children of a marker's arrow container, by direction.</summary>
    public const int ArrowRight = 0, ArrowLeft = 1, ArrowUp = 2, ArrowDown = 3;

    /// <summary>
    /// Entry i belongs to point i. An entry can be null or dead when the point is on no cell, so
    /// test IsAlive before using it.
    /// </summary>
    public List<Slot?> all_slots = new();
    public SceneObject? highlight_template;
    public List<SceneObject> all_highlight = new();
    /// <summary>
    /// While true, Neighbour offers no usable direction, which holds the hero on the outcome's
    /// point until the box is answered.
    /// </summary>
    public bool hasEvent;

    private readonly List<SceneObject> _points = new();

    /// <summary>Looks up the cell under each point (done while building the level; kept with the scene).</summary>
    public void RetrieveSlots()
    {
        all_slots.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) all_slots.Add(SlotUtils.GetSlot(Transform.GetChild(i).Position));
    }

    protected override void OnFirstFrame()
    {
        string where = $"{SceneObject.Scene?.Path ?? "(no scene)"}: skip chain '{SceneObject.Path}'";
        _points.Clear();
        for (int i = 0; i < Transform.ChildCount; i++) _points.Add(Transform.GetChild(i).SceneObject);
        if (_points.Count == 0) Log.Error($"{where} has no skip points; the assist cannot hop here.", this);
        // Cells kept with the scene are reused when their count equals the number of children.
        // Only the count is compared, so points moved without adding or removing one need
        // RetrieveSlots called again.
        if (all_slots.Count != _points.Count) RetrieveSlots();
        for (int i = 0; i < all_slots.Count; i++)
            if (!all_slots[i].IsAlive()) Log.Error($"{where}: point {i} ('{_points[i].Name}') is on no cell.", this);

        all_highlight.Clear();
        for (int i = 0; i < _points.Count; i++)
        {
            SceneObject? marker = null;
            if (highlight_template.IsAlive())
            {
                var pos = all_slots[i].IsAlive() ? all_slots[i]!.Transform.Position : _points[i].Transform.Position;
                // The marker becomes a child of its point, so switching the point off hides it
                // too. On a point with no other child it is child 0, the one IsEventPoint
                // examines, so the template's root must carry no GenericEvent.
                marker = SceneObject.Instantiate(highlight_template, pos, 0f, _points[i].Transform);
                marker.Name = highlight_template.Name;
                ArrowContainer(marker)?.SetActive(false);
            }
            // Added even when null, to keep the index in step with the points; readers test
            // IsAlive.
            all_highlight.Add(marker!);
        }
        // The active area may have been set before the markers existed, so its state is applied
        // once by hand.
        AreaCheck(null, Area.active_area!);
    }

    protected override void OnEnable() => Area.OnAreaChange += AreaCheck;

    protected override void OnDisable() => Area.OnAreaChange -= AreaCheck;

    /// <summary>
    /// Both arguments are ignored: InActiveArea reads Area.active_area, which is set before the
    /// change is raised. That is why OnFirstFrame can pass null here.
    /// </summary>
    private void AreaCheck(Area? old_area, Area new_area)
    {
        for (int i = 0; i < all_highlight.Count; i++)
            if (all_highlight[i].IsAlive()) all_highlight[i].SetActive(InActiveArea(i));
    }

    private bool InActiveArea(int i) =>
        i >= 0 && i < all_slots.Count && all_slots[i].IsAlive() && all_slots[i]!.myArea == Area.active_area && Area.active_area != null;

    /// <summary>A point that is still in play (a confirmed outcome switches its point off).</summary>
    private bool Live(int i) => i >= 0 && i < _points.Count && _points[i].IsAlive() && _points[i].ActiveSelf;

    /// <summary>The point carries the puzzle's outcome.</summary>
    public bool IsEventPoint(int i) =>
        Live(i) && _points[i].Transform.ChildCount > 0 && _points[i].Transform.GetChild(0).SceneObject.GetComponent<GenericEvent>() != null;

    private static SceneObject? ArrowContainer(SceneObject? marker) =>
        marker.IsAlive() && marker.Transform.ChildCount > 1 ? marker.Transform.GetChild(1).SceneObject : null;

    /// <summary>
    /// Gives -1 without a hero, without a cell under her, or when her cell is not in the chain. If
    /// two points share a cell, the earlier one is found.
    /// </summary>
    private int HeroIndex()
    {
        var hero = SlotLine.instance?.mainObj;
        var cell = hero.IsAlive() ? hero.mySlot : null;
        return cell.IsAlive() ? all_slots.IndexOf(cell) : -1;
    }

    /// <summary>
    /// Arrows depend on the chain and not on the hero's place in it, so one call on entering skip
    /// mode lasts through the hops that follow.
    /// </summary>
    public void Show()
    {
        for (int i = 0; i < all_highlight.Count; i++)
        {
            if (!InActiveArea(i)) continue;
            var arrows = ArrowContainer(all_highlight[i]);
            arrows?.SetActive(true);
            // A plain point has its arrows cleared first and then lit toward usable neighbours; an
            // outcome's point keeps the arrows the template gave it.
            if (arrows != null && !IsEventPoint(i))
            {
                for (int a = 0; a < arrows.Transform.ChildCount; a++) arrows.Transform.GetChild(a).SceneObject.SetActive(false);
                UpdateArrows(i);
            }
        }
        hasEvent = IsEventPoint(HeroIndex());
    }

    public void Hide()
    {
        for (int i = 0; i < all_highlight.Count; i++)
            if (InActiveArea(i)) ArrowContainer(all_highlight[i])?.SetActive(false);
    }

    /// <summary>
    /// Needs a live cell at i, which Show has checked. A neighbour that is switched off or outside
    /// the active area gets no arrow, matching the hops Neighbour refuses.
    /// </summary>
    public void UpdateArrows(int i)
    {
        if (i - 1 >= 0 && InActiveArea(i - 1) && Live(i - 1)) UpdateArrow(i, all_slots[i]!, all_slots[i - 1]!);
        if (i + 1 < all_slots.Count && InActiveArea(i + 1) && Live(i + 1)) UpdateArrow(i, all_slots[i]!, all_slots[i + 1]!);
    }

    public void UpdateArrow(int i, Slot this_one, Slot other)
    {
        var arrows = ArrowContainer(all_highlight[i]);
        if (arrows == null) return;
        var d = GetDir(this_one, other);
        int index = d == MathX.Right ? ArrowRight : d == MathX.Left ? ArrowLeft : d == MathX.Up ? ArrowUp : ArrowDown;
        if (index < arrows.Transform.ChildCount) arrows.Transform.GetChild(index).SceneObject.SetActive(true);
    }

    /// <summary>The axis of the larger distance; equal distances count as vertical.</summary>
    public static Vector3 GetDir(Slot this_one, Slot other)
    {
        var a = this_one.Transform.Position;
        var b = other.Transform.Position;
        float dx = MathF.Abs(b.X - a.X), dy = MathF.Abs(b.Y - a.Y);
        // From (0,0) to (3,2), dx 3 beats dy 2 and gives right. To (2,-2) the distances tie, so
        // the vertical test decides and gives down.
        if (dx > dy) return a.X < b.X ? MathX.Right : MathX.Left;
        return a.Y < b.Y ? MathX.Up : MathX.Down;
    }

    public SkipMaster.SlotDir GetNext() => Neighbour(+1);

    public SkipMaster.SlotDir GetPrevious() => Neighbour(-1);

    private SkipMaster.SlotDir Neighbour(int step)
    {
        int i = HeroIndex();
        // off the chain there is no neighbour: a hop from anywhere would be a teleport
        if (i < 0) return SkipMaster.SlotDir.None;
        // Her own cell with a zero direction: the slot is alive, but SkipMaster's Matches finds no
        // press that fits it.
        if (hasEvent) return new SkipMaster.SlotDir(all_slots[i], Vector3.Zero);
        int j = i + step;
        // The ends do not wrap: with four points and the hero on index 3, step +1 gives 4 and so
        // None.
        if (j < 0 || j >= all_slots.Count || !Live(j) || !InActiveArea(j)) return SkipMaster.SlotDir.None;
        return new SkipMaster.SlotDir(all_slots[j], GetDir(all_slots[i]!, all_slots[j]!));
    }

    public void TriggerEvent()
    {
        int i = HeroIndex();
        if (i >= 0) ManualTriggerEvent(_points[i]);
    }

    /// <summary>
    /// The outcome runs while its point is still on. Switching the point off afterwards makes Live
    /// false, so it is no longer offered as a hop or as an outcome.
    /// </summary>
    public void ManualTriggerEvent(SceneObject point)
    {
        if (point.Transform.ChildCount > 0) point.Transform.GetChild(0).SceneObject.GetComponent<GenericEvent>()?.Execute();
        point.SetActive(false);
        InteractionManager.instance?.Check();
    }

    public bool ValidateSkip() => HeroIndex() >= 0;

    /// <summary>
    /// Switches whole markers in every area, where Show touches just the arrows of the active one.
    /// </summary>
    public void EnableSkip()
    {
        foreach (var m in all_highlight) if (m.IsAlive()) m.SetActive(true);
    }

    public void DisableSkip()
    {
        foreach (var m in all_highlight) if (m.IsAlive()) m.SetActive(false);
    }

    public void Interaction() => SkipMaster.instance?.Interaction();
}
