using Engine.Core;
using Engine.Dialogue;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Story;

/// <summary>
/// An objective the tracker points at (a child of the objective's object). On each area change it places itself:
/// on its object when that is in the new area, else on the link of the new area that leads toward the objective's
/// area, its scene, or a link kept for an active quest.
/// </summary>
public sealed class Track : Component
{
    public const string Unreachable = "DIDNT REACH ANYTHING!";

    public string scene_name = "";
    public string area_name = "";
    public string follow_this_object = "";
    public Transform? follow_this;
    public bool follow;

    /// <summary>Nothing to point at from here: the marker is hidden until an area change finds a way.</summary>
    [NonSerialized] public bool unreachable;

    private bool _warned;

    private Area.AreaChange? _onAreaChange;

    protected override void OnEnable()
    {
        _onAreaChange ??= OnAreaChange;
        Area.OnAreaChange += _onAreaChange;
        var manager = ObjectiveTrackingManager.instance;
        if (manager.IsAlive()) manager.Add(this);
        var active = Area.active_area;
        if (active.IsAlive() && !active.currently_loading) OnAreaChange(null, active);
    }

    protected override void OnDisable()
    {
        if (_onAreaChange != null) Area.OnAreaChange -= _onAreaChange;
        var manager = ObjectiveTrackingManager.instance;
        if (manager.IsAlive()) manager.Remove(this);
    }

    protected override void OnFrame()
    {
        if (follow && follow_this.IsAlive()) Transform.Position = follow_this.Position;
    }

    public void ManualUpdate()
    {
        if (Area.active_area.IsAlive()) OnAreaChange(null, Area.active_area);
    }

    public void OnAreaChange(Area? old_area, Area new_area)
    {
        _ = old_area;
        if (!new_area.IsAlive() || !new_area.show_tracking) return;
        unreachable = false;
        bool same_scene = scene_name == (new_area.SceneObject.Scene?.Name ?? "");

        if (!follow_this.IsAlive() && !string.IsNullOrEmpty(follow_this_object))
        {
            var found = SceneQuery.FindByName(follow_this_object, includeInactive: true);
            if (found == null) return;
            follow_this = found.Transform;
        }

        Area? target = follow_this.IsAlive()
            ? follow_this.SceneObject.GetComponentInParent<Area>(includeInactive: true)
            : FindArea(area_name);
        var scene_link = FindSceneLink();
        if (!target.IsAlive() && scene_link != null) target = scene_link.GetComponent<Slot>()?.myArea;

        if (target == new_area)
        {
            if (same_scene)
            {
                if (follow_this.IsAlive()) follow = true;
                else Transform.LocalPosition = default;
            }
            else if (scene_link != null) Transform.Position = scene_link.Transform.Position;
            else
            {
                // an area of this scene that shares the objective's area name, and no link out toward its scene
                unreachable = true;
                if (!_warned) Log.Warning($"{Unreachable} ({Where}: area '{new_area.Name}' has the objective's name, but the objective is in scene '{scene_name}' and no link leads there)", this);
                _warned = true;
            }
            return;
        }

        follow = false;
        if (!target.IsAlive() && scene_link == null)
        {
            unreachable = true;
            Log.Error($"{Where} names the area '{area_name}', which no loaded scene has, and no link leads toward scene '{scene_name}'; it stays where it is.", this);
            return;
        }

        if (same_scene && QuestLink(new_area) is { } priority)
        {
            Transform.Position = priority.Transform.Position;
            return;
        }

        var answer = Search(new_area, target, scene_link);
        if (answer != null) Transform.Position = answer.Transform.Position;
        else Log.Info(Unreachable, this);
    }

    private string Where => $"{SceneObject.Scene?.Path ?? "(no scene)"}: objective '{SceneObject.Path}'";

    private static Area? FindArea(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var a in SceneQuery.FindAll<Area>(includeInactive: true))
            if (a.SceneObject.Name == name) return a;
        return null;
    }

    private SlotLink? FindSceneLink()
    {
        foreach (var p in SceneQuery.FindAll<LinkScenePriority>(includeInactive: true))
            if (p.scene_name == scene_name && p.GetComponent<SlotLink>() is { } link) return link;
        return null;
    }

    // the first active quest, in the story's order, with a link kept for it in this area
    private static LinkQuestPriority? QuestLink(Area area)
    {
        var priorities = area.SceneObject.GetComponentsInChildren<LinkQuestPriority>(includeInactive: true);
        if (priorities.Length == 0) return null;
        foreach (var quest in StoryLayer.System.Quests.GetQuests(QuestState.Active))
            foreach (var p in priorities)
                if (p.quest == quest) return p;
        return null;
    }

    /// <summary>
    /// The cell a link leads to within this scene; none for a link into another scene. A link of an area not shown
    /// yet has not looked its cell up, so the tracker looks for it the way the link will.
    /// </summary>
    private static Slot? TargetCell(SlotLink link)
    {
        if (!string.IsNullOrEmpty(link.scene)) return null;
        if (link.manual_slot_set.IsAlive()) return link.manual_slot_set;
        if (link.otherSlot.IsAlive()) return link.otherSlot;
        return SlotUtils.GetSlotAnyZ(link.target_pos);
    }

    private static Area? Leads(SlotLink link) => TargetCell(link) is { } cell && cell.myArea.IsAlive() ? cell.myArea : null;

    private static bool HasCell(SlotLink link) => TargetCell(link) != null;

    /// <summary>
    /// The first exit link of the area, in link order, from which a breadth-first walk reaches the target area (or
    /// the scene link); areas searched from an earlier exit are not searched again.
    /// </summary>
    public static SlotLink? Search(Area from, Area? target, SlotLink? scene_link)
    {
        var visited = new HashSet<Area> { from };
        var queue = new Queue<SlotLink>();
        foreach (var l in from.SceneObject.GetComponentsInChildren<SlotLink>(includeInactive: true))
        {
            if (l.ignore_tracking || !HasCell(l)) continue;
            var a = Leads(l);
            if (a == null || visited.Contains(a)) continue;
            if (a == target) return l;
            visited.Add(a);
            queue.Clear();
            foreach (var q in a.SceneObject.GetComponentsInChildren<SlotLink>(includeInactive: true)) queue.Enqueue(q);
            while (queue.Count > 0)
            {
                var q = queue.Dequeue();
                if (HasCell(q))
                {
                    var qa = Leads(q);
                    if (qa == null || visited.Contains(qa)) continue;
                    if (qa == target) return l;
                    visited.Add(qa);
                    foreach (var n in qa.SceneObject.GetComponentsInChildren<SlotLink>(includeInactive: true)) queue.Enqueue(n);
                }
                else if (q == scene_link) return l;
            }
        }
        return null;
    }
}
