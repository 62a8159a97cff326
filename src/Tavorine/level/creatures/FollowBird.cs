using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A bird on the grid that shows the hero the way. Each <see cref="MoveSequence"/> call flies the next stretch of
/// its path: the bird leaves its cell, drops a marker at every waypoint and perches on the cell under the last one.
/// The children of <see cref="path_parent"/> are the stretches: a stretch stands where the bird perches before
/// flying it and may carry a <see cref="GenericEvent"/> run as it starts; each child of a stretch holds its
/// waypoint as its own first child, switched off until the bird gets there. A waypoint with a
/// <see cref="FollowBirdAreaChange"/> ends the bird's flight in this room. The path's own event runs once, when a
/// call finds the path flown.
/// </summary>
public sealed class FollowBird : Component
{
    /// <summary>Flying speed, in units per second.</summary>
    public const float Speed = 5f;

    public SpriteRenderer? bird_renderer;
    public Transform? path_parent;
    public int current_index;
    public int inner_index;
    public bool is_moving;
    public Contenido? bird_object;
    public SoundEventRef poop_sfx;

    private bool _reportedWaypoint;

    protected override void OnCreate() => bird_object ??= GetComponent<Contenido>();

    /// <summary>Number of stretches of the path (0 without one).</summary>
    public int StretchCount => path_parent != null ? path_parent.ChildCount : 0;

    /// <summary>Flies the next stretch, or finishes the path; nothing while flying or once finished.</summary>
    public void MoveSequence()
    {
        if (is_moving || current_index == -1) return;
        if (path_parent == null)
        {
            Log.Warning($"Follow bird '{SceneObject.Path}' has no path.", this);
            return;
        }
        if (current_index >= StretchCount)
        {
            current_index = -1;
            path_parent.SceneObject.GetComponent<GenericEvent>()?.Execute();
            return;
        }
        is_moving = true;
        // on the grid controller, so that the flight outlives this object being switched off
        var line = SlotLine.instance;
        var e = Flight();
        if (line.IsAlive()) line.StartRoutine(e);
        else StartRoutine(e);
    }

    public void SetPathParent(Transform new_parent)
    {
        path_parent = new_parent;
        current_index = 0;
        inner_index = 0;
    }

    private IEnumerator Flight()
    {
        if (bird_renderer != null) bird_renderer.SortingOrder = 1;
        var me = bird_object;
        if (me.IsAlive() && me.mySlot != null)
        {
            if (me.mySlot.IsAlive() && me.mySlot.myContenido == me) me.mySlot.myContenido = null;
            me.mySlot = null;
        }
        var stretch = path_parent!.GetChild(current_index);
        current_index++;
        Log.Info($"{SceneObject.Name} flies stretch {current_index} of {StretchCount} ('{stretch.SceneObject.Name}').", this);
        stretch.SceneObject.GetComponent<GenericEvent>()?.Execute();

        var waypoints = new List<Transform>(stretch.ChildCount);
        foreach (var holder in stretch.Children)
        {
            if (holder.ChildCount > 0) waypoints.Add(holder.GetChild(0));
            else if (!_reportedWaypoint)
            {
                _reportedWaypoint = true;
                Log.Warning($"Follow bird '{SceneObject.Path}': '{holder.SceneObject.Path}' holds no waypoint; it is passed by.", this);
            }
        }

        for (int i = 0; i < waypoints.Count; i++)
        {
            var wp = waypoints[i];
            inner_index = i;
            if (!this.IsAlive()) yield break;
            float seconds = (wp.Position - Transform.Position).Length() / Speed;
            yield return Tweens.Move(Transform, wp.Position, seconds);
            if (!this.IsAlive()) yield break;
            if (!poop_sfx.IsEmpty) SoundSystem.Current?.PlayOneShot(poop_sfx, Transform.Position);
            wp.SceneObject.SetActive(true);
            var change = wp.SceneObject.GetComponent<FollowBirdAreaChange>();
            if (change != null)
            {
                // the flight ends in this room: no perch, and the bird stays busy while this object lives
                Log.Info($"{SceneObject.Name}'s flight ends at {wp.SceneObject.Path}.", this);
                change.on_leave_area?.Invoke();
                yield break;
            }
        }

        inner_index = 0;
        while (SlotLine.instance.IsAlive() && SlotLine.instance.on_movement) yield return null;
        if (!this.IsAlive()) yield break;
        if (bird_renderer != null) bird_renderer.SortingOrder = 0;
        if (me.IsAlive()) me.PlaceHere();
        is_moving = false;
        Log.Info($"{SceneObject.Name} perches at {Transform.Position.X:0.##}, {Transform.Position.Y:0.##}.", this);
    }

    /// <summary>
    /// The last point of stretch <paramref name="index"/>: its last waypoint, where the bird perched after flying
    /// it (the waypoint's holder when it holds none), or the stretch's own place when it has no waypoints.
    /// </summary>
    public Vector3 LastPoint(int index)
    {
        var stretch = path_parent!.GetChild(index);
        if (stretch.ChildCount == 0) return stretch.Position;
        var holder = stretch.GetChild(stretch.ChildCount - 1);
        return (holder.ChildCount > 0 ? holder.GetChild(0) : holder).Position;
    }
}
