/*
 * Turns the hero's distance from this object into a count of pulls, and that count into the
 * duration of line slides. StartScarf shows both ends and sets active, without which OnFrame and
 * Check do nothing. OnFrame only draws: it turns the ends, keeps scarf_start on the hero and moves
 * the line's second point. Check, run by the line's before-movement event, does the counting and,
 * at max_pull_count, runs OnPull, restores the duration and switches the object off.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A scarf tied from a fixed point to the hero: every move that takes her a cell further away slows the slides
/// by an eighth of a second, walking back eases it; after enough pulls it gives, runs its list and is gone.
/// </summary>
public sealed class PullScarf : Component
{
    public const string TensionParameter = "fishing_tension";

    public Transform? scarf_end;
    public Transform? scarf_start;
    public SoundEmitter? tension_emitter;
    public LineRenderer? myLine;
    public bool active;
    public int pull_count;
    public int max_pull_count = 3;
    public EventList OnPull = new();
    public float current_distance;

    private SlotLine.Movement? _onCheck;

    protected override void OnEnable() => SlotLine.OnBeforeMovementStart_1 += _onCheck ??= Check;

    protected override void OnDisable() => SlotLine.OnBeforeMovementStart_1 -= _onCheck;

    private static Transform? Hero()
    {
        var line = SlotLine.instance;
        return line.IsAlive() && line!.mainObj.IsAlive() ? line.mainObj!.Transform : null;
    }

    public void StartScarf()
    {
        if (scarf_end != null) scarf_end.SceneObject.SetActive(true);
        if (scarf_start != null) scarf_start.SceneObject.SetActive(true);
        var hero = Hero();
        if (scarf_start != null && hero != null) scarf_start.Position = hero.Position;
        active = true;
        if (tension_emitter.IsAlive())
        {
            tension_emitter!.SetParameter(TensionParameter, 0f);
            tension_emitter.Play();
        }
    }

    protected override void OnFrame()
    {
        if (!active) return;
        var hero = Hero();
        if (hero == null) return;
        var d3 = Transform.Position - hero.Position;
        var d = new Vector2(d3.X, d3.Y);
        float len = d.Length();
        // With the hero right on the fixed point there is no direction, and dividing by a length
        // near zero would spoil the angle and the line.
        d = len > 1e-5f ? d / len : Vector2.Zero;
        float angle = 180f + MathX.SignedAngle(new Vector2(0, 1), d);
        if (scarf_end != null) scarf_end.Rotation = angle;
        if (scarf_start != null)
        {
            scarf_start.Rotation = angle;
            scarf_start.Position = hero.Position;
        }
        myLine ??= GetComponent<LineRenderer>();
        // The line takes local coordinates. As d points from the hero to this object, the line
        // ends half a unit short of her.
        if (myLine != null && myLine.PositionCount > 1)
            myLine.SetPosition(1, Transform.InverseTransformPoint(hero.Position + new Vector3(d.X, d.Y, 0) * 0.5f));
    }

    public void Check(Vector3 dir)
    {
        if (!active) return;
        var hero = Hero();
        if (hero == null) return;
        var d = Transform.Position - hero.Position;
        float a = new Vector2(d.X, d.Y).Length();
        if (tension_emitter.IsAlive()) tension_emitter!.SetParameter(TensionParameter, MathF.Floor(a));
        // The reference distance moves only when the count is revised, so small gains add up until
        // they exceed one unit. From a reference of 2, a distance of 3.5 adds a pull, 2.5 changes
        // nothing and 1.5 takes one off, never below zero.
        if (a > current_distance + 1f) pull_count++;
        else if (a < current_distance) pull_count = Math.Max(0, pull_count - 1);
        else return;
        current_distance = a;
        var line = SlotLine.instance!;
        // No pulls give 0.125, one gives 0.25 and two give 0.375. With a maximum of 3, the third
        // sets 0.5, which is still in force while OnPull runs and goes back to 0.125 right after.
        line.duracionTraslado = 0.125f + 0.125f * pull_count;
        if (pull_count < max_pull_count) return;
        OnPull.Invoke();
        line.duracionTraslado = 0.125f;
        active = false;
        if (tension_emitter.IsAlive()) tension_emitter!.Stop();
        SceneObject.SetActive(false);
    }
}
