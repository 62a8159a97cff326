using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A rotating rune: a group of cells marked by the rune's sprites (its children, one over each cell). Using its
/// interaction point (child 0) swings the group, tiles and contents with it, a quarter turn about the hero. A turn
/// that lands a cell on another cell of the level is undone. Each use ends with <see cref="OnRotationEnd"/>, once.
/// </summary>
public sealed class Rune : Component
{
    public delegate void RotationEnd();

    public SceneObject? error_vfx;
    public Color rune_color = Color.White;
    public List<Slot> slots = new();
    public bool check_rotation_col;
    public bool busy;
    public Transform? ref_obj;
    public bool invert_after_use;
    public SoundEventRef interaction;
    public SoundEventRef action;
    public SoundEventRef revert;
    public bool rotating;
    public int current_dir = 1;

    private sealed class PerHost { public RotationEnd? OnRotationEnd; }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>Raised once per use, when the turn and any turn back have ended.</summary>
    public static event RotationEnd? OnRotationEnd { add => _host.Value.OnRotationEnd += value; remove => _host.Value.OnRotationEnd -= value; }

    // the sense of the last turn made, so a turn back from a level script undoes it whatever the next use will do
    private int _lastSense = 1;
    private bool _ready;
    private bool _reverted;

    protected override void OnFirstFrame()
    {
        var point = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<SimpleInteraction>() : null;
        if (point == null)
        {
            Log.Warning($"Rune '{SceneObject.Path}' has no interaction point (a SimpleInteraction on its first child); it switches off.", this);
            SceneObject.SetActive(false);
            return;
        }
        if (slots.Count == 0)
            foreach (var child in Transform.Children)
                if (SlotUtils.GetSlot(child.Position) is { } s && !slots.Contains(s)) slots.Add(s);
        point.OnInteraction.AddListener(Use);
        var pivot = new SceneObject("RefObj");
        pivot.Transform.SetParent(Transform, keepWorld: false);
        ref_obj = pivot.Transform;
        _ready = true;
    }

    /// <summary>The interaction point was used.</summary>
    public void Use()
    {
        if (!_ready || busy) return;
        Play(interaction);
        Rotate(1f);
    }

    /// <summary>With 1, a use's turn in the sense of <see cref="current_dir"/> (with the overlap check); with -1, the last turn undone.</summary>
    public void Rotate(float dir)
    {
        if (!_ready || busy) return;
        int sense;
        if (dir >= 0f)
        {
            Play(action);
            check_rotation_col = true;
            sense = current_dir;
            if (invert_after_use) current_dir = -current_dir;
        }
        else sense = -_lastSense;
        _lastSense = sense;
        StartRoutine(Turn(sense));
    }

    protected override void OnFrame()
    {
        if (!rotating) return;
        // the cells swing about the hero but stay upright
        foreach (var s in slots) if (s.IsAlive()) s.Transform.Rotation = 0f;
    }

    private IEnumerator Turn(int d)
    {
        var line = SlotLine.instance;
        rotating = busy = true;
        line?.AddMovementBlocker();
        var hero = line.IsAlive() ? line.mainObj : null;
        Transform? heroParent = null;
        if (hero.IsAlive())
        {
            heroParent = hero.Transform.Parent;
            hero.Transform.SetParent(null, keepWorld: true);
        }
        var pivot = ref_obj!;
        var formerParent = Transform.Parent;
        pivot.SetParent(null, keepWorld: true);
        pivot.Position = hero.IsAlive() ? hero.Transform.Position : Transform.Position;
        pivot.Rotation = 0f;
        Transform.SetParent(pivot, keepWorld: true);
        foreach (var s in slots) if (s.IsAlive()) s.Transform.SetParent(pivot, keepWorld: true);

        float duration = line.IsAlive() ? line.duracionTraslado : SlotLine.duracion_traslado_default;
        var tween = Tweens.Rotate(pivot, pivot.Rotation - 90f * d, duration);
        while (tween.IsActive) yield return null;
        pivot.Rotation = -90f * d;

        foreach (var s in slots)
        {
            if (!s.IsAlive()) continue;
            var area = s.myArea;
            var holder = area.IsAlive() ? area.slots ?? area.Transform.GetChild(0) : null;
            s.Transform.SetParent(holder, keepWorld: true);
            s.Transform.Rotation = 0f;
            // a quarter turn about a cell centre lands on whole units: no drift after many uses
            s.Transform.Position = MathX.Round(s.Transform.Position) with { Z = s.Transform.Position.Z };
        }
        Transform.SetParent(formerParent, keepWorld: true);
        rotating = false;
        line?.RemoveMovementBlocker();

        bool use = check_rotation_col;
        _reverted = false;
        if (use) yield return OverlapCheck(d);
        else busy = false;

        // a reverted use ends with its turn back, which has raised the end already
        if (!busy && !(use && _reverted)) _host.Value.OnRotationEnd?.Invoke();
        if (hero.IsAlive()) hero.Transform.SetParent(heroParent, keepWorld: true);
    }

    private IEnumerator OverlapCheck(int d)
    {
        yield return WaitPhysicsStep.Instance;
        Slot? overlapping = null;
        foreach (var s in slots)
        {
            if (!s.IsAlive()) continue;
            var collider = s.myCollider;
            if (collider != null) collider.Enabled = false;
            var p = s.Transform.Position;
            var hit = Engine.Physics.PhysicsQuery.OverlapBox(new Vector2(p.X, p.Y), new Vector2(0.25f, 0.25f), 0f, SlotUtils.SlotMask);
            if (collider != null) collider.Enabled = true;
            if (hit != null) { overlapping = s; break; }
        }
        check_rotation_col = false;
        if (overlapping == null)
        {
            busy = false;
            yield break;
        }
        if (error_vfx != null)
        {
            var scenery = Area.active_area.IsAlive() && Area.active_area.Transform.ChildCount > 2 ? Area.active_area.Transform.GetChild(2) : null;
            SceneObject.Instantiate(error_vfx, overlapping.Transform.Position, 0f, scenery);
        }
        Play(revert);
        if (invert_after_use) current_dir = -current_dir;
        _lastSense = -d;
        // the turn back ends the use: it raises the end
        yield return Turn(-d);
        _reverted = true;
    }

    private static void Play(SoundEventRef sound)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sound);
    }
}
