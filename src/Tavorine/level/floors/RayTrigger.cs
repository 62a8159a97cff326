/*
 * Casts a sentry's beam, draws it and switches cells, event lists, sound and light when the hero
 * comes into or out of it. Setup builds the line once, on area selection or at first need, and
 * PhysicsCheck then casts again at each end pass. A cast calls ON_ACTION or OFF_ACTION, which act
 * only when `active` changes, and both fade `_lerp`, which drives the look and the beam's tint.
 * LineCheck, on the second end pass, hides the line and switches the sentry off while its cell is
 * completely hidden. Both checks go through AreaCheck, so a sentry outside the active area keeps
 * its state.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Floors;

/// <summary>
/// A sentry: a content that casts a beam along its up axis after every move. While the beam meets the hero (or a
/// decoy) it is on: its cells turn into holes, its on list runs and its look lights; clear again, it switches off
/// and gives the cells back. A collider tagged "Bridge" in the way hides her. The beam is drawn up to where it
/// stops; the look's "_Lerp" (0 off, 1 on) also tints the beam.
/// </summary>
public sealed class RayTrigger : Component
{
    public const string LerpProperty = "_Lerp";
    public const string BridgeTag = "Bridge";
    public const string DummyTag = "dummy";

    /// <summary>Layer 12 (what a beam stops at besides contents) and the content layer.</summary>
    public const int BeamMask = (1 << 12) | (1 << Contenido.Layer);

    /// <summary>
    /// Measured from the cast's origin, half a unit out, so the beam reaches 10.5 units from the
    /// sentry's centre.
    /// </summary>
    public const float BeamLength = 10f;

    public SceneObject? on_state;
    public SceneObject? sentry_hitpoint;
    public SpriteRenderer? _renderer;
    public Slot?[] toggle_slots = Array.Empty<Slot?>();
    public EventList ON = new();
    public EventList OFF = new();
    public Contenido? myContenido;
    public bool active;
    public LineRenderer? line;
    public Transform? wire;
    /// <summary>
    /// While set, LineCheck does nothing; PhysicsCheck does not look at it.
    /// </summary>
    public bool waiting_for_reset;
    public SoundEventRef change_sfx;
    public Material? line_material;
    public SoundEmitter? loop_emitter;
    public SoundEventRef loop1;
    public SoundEventRef loop2;
    public SoundEventRef loop3;
    public SceneObject? line_obj;
    /// <summary>
    /// Set by a cast that meets the hero or decoy and cleared by the first clear one, which then
    /// casts once more. It is apart from `active`, which LineCheck can also switch off.
    /// </summary>
    public bool was_seen;
    public Color beam_off = new(1f, 0.45f, 0.35f, 0.35f);
    public Color beam_on = new(1f, 0.15f, 0.1f, 1f);

    private GameMasterManager.NewSceneLoaded? _onArea;
    private SlotLine.MovementEnd? _onEnd, _onSecond;
    private Material? _look;
    private float _lerp;

    /// <summary>How lit the sentry is, 0 to 1.</summary>
    public float Lerp => _lerp;

    protected override void OnCreate()
    {
        if (loop_emitter != null)
        {
            var pick = GameRandom.Range(0, 3);
            // Any pick other than 0 or 1 falls to loop3.
            loop_emitter.Event = pick == 0 ? loop1 : pick == 1 ? loop2 : loop3;
        }
        new SceneObject("ToggleParent").Transform.SetParent(Transform, keepWorld: false);
    }

    protected override void OnEnable()
    {
        GameMasterManager._3_ActiveAreaSelected += _onArea ??= Setup;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= PhysicsCheck;
        SlotLine.OnMovementEnd_SecondEndPass += _onSecond ??= LineCheck;
    }

    protected override void OnDisable()
    {
        GameMasterManager._3_ActiveAreaSelected -= _onArea;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
        SlotLine.OnMovementEnd_SecondEndPass -= _onSecond;
    }

    /// <summary>What is wrong with the sentry's layout, or null when it is sound.</summary>
    public static string? LayoutProblem(SceneObject obj)
    {
        // The object must already carry a RayTrigger; without one the checks below fail on null.
        var r = obj.GetComponent<RayTrigger>()!;
        if (r.myContenido == null && obj.GetComponent<Contenido>() == null) return "a sentry needs its content (a Contenido on its object, or myContenido)";
        if (r._renderer == null) return "a sentry needs its look (_renderer), whose \"_Lerp\" lights it";
        return null;
    }

    /// <summary>Makes the beam once; the sentry's markers move under its room's objects. Later calls do nothing.</summary>
    public void Setup()
    {
        // line_obj doubles as the "already built" mark. It is set before the PhysicsCheck at the
        // end, so that call casts instead of coming back here.
        if (line_obj != null) return;
        line_obj = new SceneObject("LineOBJ");
        line_obj.Transform.SetParent(Transform, keepWorld: false);
        line = line_obj.AddComponent<LineRenderer>();
        if (line_material != null) line.SharedMaterial = line_material;
        line.TextureMode = LineTextureMode.Tile;
        line.WidthMultiplier = 0.1f;
        // The points are world positions, so moving the line under another parent below does not
        // shift the beam.
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        var p = Transform.Position;
        line.SetPosition(0, p + Transform.Up * 0.2f);
        line.SetPosition(1, p);
        line.SortingOrder = 1;
        Tint();
        // Under the line object, the hit marker disappears together with the beam when LineCheck
        // deactivates it.
        sentry_hitpoint?.Transform.SetParent(line_obj.Transform, keepWorld: true);
        var area = GetComponentInParent<Area>(includeInactive: true);
        var other = area?.other;
        if (other != null)
        {
            on_state?.Transform.SetParent(other, keepWorld: true);
            wire?.SetParent(other, keepWorld: true);
            line_obj.Transform.SetParent(other, keepWorld: true);
        }
        if (AreaCheck()) PhysicsCheck();
    }

    /// <summary>
    /// Not a pure test: a sentry with no live content, or whose content has no cell, deactivates
    /// its own object here. Otherwise it answers whether its cell belongs to the active area.
    /// Callers rely on a true result to use Cell without a null check.
    /// </summary>
    public bool AreaCheck()
    {
        myContenido ??= GetComponent<Contenido>();
        if (!myContenido.IsAlive() || !myContenido!.mySlot.IsAlive())
        {
            SceneObject.SetActive(false);
            return false;
        }
        return myContenido.mySlot!.myArea == Area.active_area;
    }

    private Slot? Cell => myContenido.IsAlive() ? myContenido!.mySlot : null;

    public void PhysicsCheck()
    {
        // switched on after the load's area selection: the beam is made at first use
        if (line_obj == null)
        {
            // Setup ends with its own PhysicsCheck when the area is active, so going on here would
            // cast twice.
            Setup();
            return;
        }
        if (!AreaCheck() || Cell!.completely_hidden) return;
        var up = Transform.Up;
        var p = Transform.Position;
        // A sentry at (2, 3) facing up casts from (2, 3.5) to at most (2, 13.5).
        var origin = p + up * 0.5f;
        bool seen = false;
        Vector3 end;
        var hit = PhysicsQuery.Raycast(new Vector2(origin.X, origin.Y), new Vector2(up.X, up.Y), BeamLength, BeamMask);
        if (hit is { } h)
        {
            var obj = h.SceneObject;
            var c = obj.GetComponent<Contenido>();
            // Tested before the content's tag, so a bridge blocks the view whatever else it
            // carries. The beam stops at the point it touches, while for other objects it runs to
            // their centre. `seen` stays false, so the sentry switches off below.
            if (obj.Tag == BridgeTag) end = new Vector3(h.Point.X, h.Point.Y, p.Z);
            else
            {
                var at = obj.Transform.Position;
                end = new Vector3(at.X, at.Y, p.Z);
                if (c != null && (c.contenido_tag == Contenido.HeroTag || c.contenido_tag == DummyTag))
                {
                    was_seen = true;
                    ON_ACTION();
                    seen = true;
                }
            }
        }
        else end = Cell!.GetSlotLoop(-up).Transform.Position + up * 0.5f;
        line?.SetPosition(1, end);
        if (sentry_hitpoint != null) sentry_hitpoint.Transform.Position = end;
        if (seen) return;
        OFF_ACTION();
        if (!was_seen) return;
        // Cleared before the second cast, which keeps the recursion to one level: that cast either
        // sees her and returns above, or finds the flag down and stops.
        was_seen = false;
        // the cells given back may change what the beam meets
        PhysicsCheck();
    }

    public void LineCheck()
    {
        if (waiting_for_reset || !AreaCheck()) return;
        if (line_obj == null) Setup();
        // PhysicsCheck returns early for a completely hidden cell, so switching off has to happen
        // here.
        if (Cell!.completely_hidden)
        {
            line_obj?.SetActive(false);
            OFF_ACTION();
        }
        else line_obj?.SetActive(true);
    }

    public void ON_ACTION()
    {
        if (active) return;
        active = true;
        Log.Info($"Sentry '{SceneObject.Path}' sees the hero.", this);
        Sound(change_sfx);
        // The cells are already holes when the ON list runs; OFF_ACTION likewise gives them back
        // before its own list runs.
        foreach (var s in toggle_slots) if (s.IsAlive()) s!.ForceHidden();
        ON.Invoke();
        LerpTo(1f, 0.25f);
        on_state?.SetActive(true);
    }

    public void OFF_ACTION()
    {
        if (!active) return;
        active = false;
        Log.Info($"Sentry '{SceneObject.Path}' loses sight of the hero.", this);
        Sound(change_sfx);
        foreach (var s in toggle_slots) if (s.IsAlive()) s!.RevertForceHidden();
        LerpTo(0f, 0.5f);
        OFF.Invoke();
        on_state?.SetActive(false);
    }

    private void LerpTo(float to, float duration)
    {
        // The material is the tween's key, or this component when there is no look. Killing by
        // that key stops the fade under way, and the new one starts from the present `_lerp`:
        // switched off at 0.6, it goes from 0.6 to 0 in half a second.
        var target = (object?)Look() ?? this;
        Tweens.Kill(target);
        Tweens.To(target, () => _lerp, SetLerp, to, duration);
    }

    private Material? Look()
    {
        // Kept after the first read, so LerpTo kills and starts tweens on the same object each
        // time.
        if (_look == null && _renderer != null) _look = _renderer.Material;
        return _look;
    }

    private void SetLerp(float v)
    {
        _lerp = v;
        Look()?.SetFloat(LerpProperty, v);
        Tint();
    }

    private void Tint()
    {
        // There is no line before Setup, which calls this itself to catch up with `_lerp`.
        // Halfway, at 0.5, the default colours give green 0.3 and alpha 0.675.
        if (line == null) return;
        var c = Color.Lerp(beam_off, beam_on, _lerp);
        line.StartColor = c;
        line.EndColor = c;
    }

    private static void Sound(SoundEventRef s)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(s);
    }

    protected override void OnFrame()
    {
        if (loop_emitter == null) return;
        var cell = Cell;
        if (!cell.IsAlive() || cell!.myArea != Area.active_area) return;
        // Checked every frame, but IsPlaying is tested first, so the loop is started or stopped
        // only on a change and not restarted each frame.
        if (cell.IsHidden())
        {
            if (loop_emitter.IsPlaying) loop_emitter.Stop();
        }
        else if (!loop_emitter.IsPlaying) loop_emitter.Play();
    }
}
