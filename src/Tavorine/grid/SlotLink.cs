using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

/// <summary>
/// A room link: joins its cell, in one direction, to a cell that is not its physical neighbour. The link lives in
/// the two cells' run-time links (both ways), so lines pass through it either way; the two rooms become connected
/// areas. Exit markers on both cells show the door, tinted with the zone colour.
/// </summary>
public sealed class SlotLink : Component
{
    public bool ignore;
    public bool up;
    public bool down;
    public bool right;
    public bool left;
    public Vector3 target_pos;
    public SceneObject? exit1;
    public SceneObject? exit2;
    public Slot? mySlot;
    public Slot? otherSlot;
    public Slot? manual_slot_set;
    public CrossSceneRef? slot_from_other_scene;

    /// <summary>Path of the scene that holds the target; empty for a link inside the loaded scenes.</summary>
    public string? scene;

    public bool add_exit_sprite = true;
    public bool enabled_by_default = true;
    public bool cancel_init;
    public Area? area1;
    public Area? area2;
    public bool init_complete;
    public bool debug;
    public bool ignore_tracking;

    protected override void OnFirstFrame()
    {
        if (manual_slot_set == null) manual_slot_set = SlotUtils.GetSlotAnyZ(target_pos);
        AddExit1();
    }

    /// <summary>The link's direction: the first set flag in the order up, down, right, left; zero without one.</summary>
    public Vector3 Direction =>
        up ? MathX.Up : down ? MathX.Down : right ? MathX.Right : left ? MathX.Left : Vector3.Zero;

    private bool HasDirection => up || down || right || left;

    public void SetConnection()
    {
        if (!enabled_by_default || !HasDirection) return;
        mySlot = GetComponent<Slot>();
        if (mySlot == null)
        {
            Log.Warning($"Room link '{SceneObject.Path}' is not on a cell; it connects nothing.", SceneObject);
            return;
        }
        if (slot_from_other_scene is { IsSet: true } && slot_from_other_scene.Resolve() is { } far && far.IsAlive())
            manual_slot_set = far.GetComponent<Slot>();

        var target = manual_slot_set.IsAlive() ? manual_slot_set : SlotUtils.GetSlotAnyZ(target_pos);
        if (target == null)
        {
            Log.Warning($"Room link '{SceneObject.Path}' finds no target cell at {target_pos}; it connects nothing.", SceneObject);
            return;
        }

        var d = Direction;
        var o = -d;
        // the old target forgets this cell, so it has its physical neighbour back
        var old = mySlot.links.For(d);
        if (old != null) old.links.Set(o, null);
        mySlot.links.Set(d, target);
        target.links.Set(o, mySlot);
        CheckConnections(mySlot, target);
        otherSlot = target;
        AddExit2();
        UpdateAreas();
    }

    public void CheckConnections(Slot slot1, Slot slot2)
    {
        if (!enabled_by_default) return;
        area1 = slot1.myArea;
        area2 = slot2.myArea;
        if (!area1.IsAlive() || !area2.IsAlive())
        {
            Log.Warning("CHECK CONNECTION", SceneObject);
            cancel_init = true;
            return;
        }
        if (area1 != area2 && !area1.connected_with.Contains(area2))
        {
            area1.connected_with.Add(area2);
            area2.connected_with.Add(area1);
        }
    }

    public void UpdateAreas()
    {
        // a link with a missing area keeps its cell links but joins no areas; its markers may still show
        if (!cancel_init && area1.IsAlive() && area2.IsAlive() && area1 != area2)
        {
            if (!area1.connected_with.Contains(area2)) area1.connected_with.Add(area2);
            if (!area2.connected_with.Contains(area1)) area2.connected_with.Add(area1);
        }
        init_complete = true;
    }

    public void DisableConnection(bool new_value)
    {
        if (mySlot.IsAlive()) mySlot.disable_connection = new_value;
        if (otherSlot.IsAlive()) otherSlot.disable_connection = new_value;
    }

    // ---- exit markers ----

    public void AddExit1()
    {
        if (!add_exit_sprite || exit1.IsAlive()) return;
        mySlot ??= GetComponent<Slot>();
        if (mySlot == null) return;
        area1 = mySlot.myArea;
        exit1 = NewMarker($"EXIT 1 FOR {this}", mySlot);
        PlaceExit1();
    }

    public void AddExit2()
    {
        if (!add_exit_sprite) return;
        if (!exit2.IsAlive() && area2.IsAlive() && otherSlot.IsAlive())
            exit2 = NewMarker($"EXIT 2 FOR {SceneObject.Name}", otherSlot);
        PlaceExit2();
    }

    private static SceneObject? NewMarker(string name, Slot slot)
    {
        var template = CustomResources.instance.IsAlive() ? CustomResources.instance.door_shadow : null;
        if (template == null) return null;
        var parent = slot.zone_child_slot.IsAlive() ? slot.zone_child_slot.Transform : slot.Transform;
        var marker = SceneObject.Instantiate(template, parent.Position, 0f, parent);
        marker.Name = name;
        var tint = TintOf(slot);
        foreach (var r in marker.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)) r.Color = tint;
        return marker;
    }

    /// <summary>The top colour of the cell's own tile set, else of its area's.</summary>
    private static Color TintOf(Slot slot)
    {
        var set = slot.overwriteTileSet ?? (slot.myArea.IsAlive() ? slot.myArea.tileType : null);
        return set?.top_color ?? Color.White;
    }

    public void PlaceExit1()
    {
        if (!exit1.IsAlive() || !HasDirection) return;
        float angle = up ? 180f : down ? 0f : right ? 90f : 270f;
        exit1.Transform.SetPositionAndRotation(Transform.Position, angle);
    }

    public void PlaceExit2()
    {
        if (!exit2.IsAlive() || !mySlot.IsAlive()) return;
        var links = mySlot.links;
        (Slot? at, float angle) = up && links.up.IsAlive() ? (links.up, 0f)
            : down && links.down.IsAlive() ? (links.down, 180f)
            : right && links.right.IsAlive() ? (links.right, 270f)
            : left && links.left.IsAlive() ? (links.left, 90f)
            : ((Slot?)null, 0f);
        if (at == null) return;
        exit2.Transform.SetPositionAndRotation(at.Transform.Position, angle);
    }

    public void HideExit()
    {
        if (debug) Log.Info("A", SceneObject);
        if (!init_complete || !add_exit_sprite) return;
        if (debug) Log.Info("B", SceneObject);
        exit1?.SetActive(false);
        exit2?.SetActive(false);
    }

    public void ShowExit()
    {
        if (!init_complete || !add_exit_sprite) return;
        if (debug) Log.Info("C", SceneObject);
        PlaceExit1();
        exit1?.SetActive(true);
        PlaceExit2();
        exit2?.SetActive(true);
    }

    public static Color InvertColor(Color color) => new(1f - color.R, 1f - color.G, 1f - color.B, 1f);

    public string GetOriginIconName() =>
        up ? "circle_icon_up" : down ? "circle_icon_down" : right ? "circle_icon_right" : left ? "circle_icon_left" : "";

    public string GetTargetIconName() =>
        down ? "circle_icon_up" : up ? "circle_icon_down" : left ? "circle_icon_right" : right ? "circle_icon_left" : "";
}
