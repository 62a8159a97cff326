using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A bird of the scenery. On patrol it flies between two points while its room is active, fading out at each end
/// and coming back after a pause of 2 to 4 s; leaving the room hides it at once. Driven by its operations instead
/// (<see cref="constant_patrol"/> off) it flies to given points and carries an object. Child 0 is the body with its
/// sprite, the body's child 0 the wings.
/// </summary>
public sealed class SceneryBird : Component
{
    public const string FadeBackTo1Operation = nameof(FadeBackTo1);
    public const string FadeBackTo2Operation = nameof(FadeBackTo2);
    public const float FadeSeconds = 1f;
    public const float MinPause = 2f, MaxPause = 4f;
    public const float GrabStepSeconds = 0.5f;

    public bool constant_patrol = true;
    public Area? myArea;
    public Transform? parent_positions;
    public Vector3 point1, point2;
    public SpriteRenderer? bird, wings;
    public float velocidad = 5f;
    public bool is_on;
    public float dir_mlt = 1f;
    public Transform? grabbing;
    public int current_point = -1;
    public EventList[] OnReachPoints = Array.Empty<EventList>();
    public EventList? OnRelease;
    public bool going_to_point;
    public bool on_grabbing_sequence;
    public SoundEmitter? move_emitter, stop_emitter;
    public float freq = 1f, amp = 1f;
    public Vector3 last_pos;

    private bool _init, _subscribed;
    private Area.AreaChange? _onArea;

    protected override void OnEnable()
    {
        if (!constant_patrol) return;
        Area.OnAreaChange += _onArea ??= CheckArea;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (_subscribed) Area.OnAreaChange -= _onArea;
        _subscribed = false;
        // switched off (its room or scene going): nothing of a flight may run on while it is away; it draws no
        // new end, so a scene unloading does not take a number from the run's random stream
        if (_init && constant_patrol) StopPatrol(pickEnd: false);
    }

    protected override void OnFirstFrame() => Init();

    protected override void OnDestroyed()
    {
        Tweens.Kill(Transform);
        if (bird != null) Tweens.Kill(bird);
        if (wings != null) Tweens.Kill(wings);
    }

    /// <summary>Takes the sprites and the two points and sets up, once.</summary>
    public void Init()
    {
        if (_init) return;
        _init = true;
        if (Transform.ChildCount > 0)
        {
            var body = Transform.GetChild(0);
            bird ??= body.SceneObject.GetComponent<SpriteRenderer>();
            if (body.ChildCount > 0) wings ??= body.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        }
        if (bird == null) Log.Warning($"Scenery bird '{SceneObject.Path}' has no body sprite (child 0).", this);
        if (parent_positions != null)
        {
            if (parent_positions.ChildCount >= 2)
            {
                point1 = parent_positions.GetChild(0).Position;
                point2 = parent_positions.GetChild(1).Position;
            }
            else Log.Warning($"Scenery bird '{SceneObject.Path}': its points object '{parent_positions.SceneObject.Path}' needs two children.", this);
        }
        SetUp();
    }

    /// <summary>Hidden and still: transparent, the carried object off, on patrol at one of its ends at random.</summary>
    private void SetUp(bool pickEnd = true)
    {
        foreach (var r in Sprites())
        {
            Tweens.Kill(r);
            r.Color = Color.White.WithAlpha(0f);
        }
        grabbing?.SceneObject.SetActive(false);
        if (constant_patrol && pickEnd) Transform.Position = GameRandom.Range(0, 2) == 0 ? point1 : point2;
        last_pos = Transform.Position;
    }

    private void StopPatrol(bool pickEnd = true)
    {
        is_on = false;
        move_emitter?.Stop();
        stop_emitter?.Stop();
        CancelInvoke();
        Tweens.Kill(Transform);
        SetUp(pickEnd);
    }

    /// <summary>Starts the patrol when its room becomes the active one; any other room hides it again.</summary>
    public void CheckArea(Area? old_area, Area new_area)
    {
        Init();
        if (new_area == myArea && myArea != null)
        {
            is_on = true;
            if ((Transform.Position - point1).LengthSquared() < 9.9999994e-11f) FlyToPoint2();
            else FlyToPoint1();
        }
        else StopPatrol();
    }

    private void FlyToPoint2()
    {
        Fly(point2).OnComplete(ArrivedAt2);
    }

    private void FlyToPoint1()
    {
        FadeAll(1f);
        Fly(point1).OnComplete(ArrivedAt1);
    }

    private Tween Fly(Vector3 to)
    {
        move_emitter?.Play();
        dir_mlt = Transform.Position.X > to.X ? -1f : 1f;
        return Tweens.Move(Transform, to, FlightSeconds(to)).SetEase(Ease.InOutCubic);
    }

    /// <summary>The time of a flight to <paramref name="to"/>: its distance in x and y over the speed.</summary>
    public float FlightSeconds(Vector3 to)
    {
        var d = new Vector2(to.X - Transform.Position.X, to.Y - Transform.Position.Y).Length();
        return velocidad > 0f ? d / velocidad : 0f;
    }

    private void Arrived()
    {
        stop_emitter?.Play();
        move_emitter?.Stop();
        FadeAll(0f);
    }

    private void ArrivedAt2()
    {
        Arrived();
        Invoke(FadeBackTo1Operation, GameRandom.Range(MinPause, MaxPause));
    }

    private void ArrivedAt1()
    {
        Arrived();
        Invoke(FadeBackTo2Operation, GameRandom.Range(MinPause, MaxPause));
    }

    /// <summary>After the pause at point 2: fades in, then flies back to point 1.</summary>
    public void FadeBackTo1()
    {
        var t = FadeAll(1f);
        if (t != null) t.OnComplete(FlyToPoint1);
        else FlyToPoint1();
    }

    /// <summary>After the pause at point 1: fades in, then flies to point 2.</summary>
    public void FadeBackTo2()
    {
        var t = FadeAll(1f);
        if (t != null) t.OnComplete(FlyToPoint2);
        else FlyToPoint2();
    }

    /// <summary>Fades body and wings; the body's fade is returned (null without a body).</summary>
    private Tween? FadeAll(float alpha)
    {
        Tween? first = null;
        if (bird != null) first = RenderTweens.Fade(bird, alpha, FadeSeconds);
        if (wings != null)
        {
            var w = RenderTweens.Fade(wings, alpha, FadeSeconds);
            first ??= w;
        }
        return first;
    }

    private IEnumerable<SpriteRenderer> Sprites()
    {
        if (bird != null) yield return bird;
        if (wings != null) yield return wings;
    }

    // ---- as a carrier ----

    /// <summary>Flies to one unit above <paramref name="custom_point"/>; the arrival runs the next entry of <see cref="OnReachPoints"/>.</summary>
    public void GoToPoint(Transform custom_point)
    {
        Init();
        move_emitter?.Play();
        is_on = true;
        going_to_point = true;
        current_point++;
        var to = custom_point.Position + new Vector3(0f, 1f, 0f);
        dir_mlt = Transform.Position.X > to.X ? -1f : 1f;
        foreach (var r in Sprites())
        {
            Tweens.Kill(r);
            r.Color = r.Color.WithAlpha(1f);
        }
        // kept as it always was: the object let go of last time comes back on with the next flight
        grabbing?.SceneObject.SetActive(true);
        int index = current_point;
        Tweens.Move(Transform, to, FlightSeconds(to)).SetEase(Ease.InOutCubic).OnComplete(() => ReachedPoint(index));
    }

    private void ReachedPoint(int index)
    {
        stop_emitter?.Play();
        move_emitter?.Stop();
        is_on = false;
        going_to_point = false;
        if (index >= 0 && index < OnReachPoints.Length) OnReachPoints[index]?.Invoke();
    }

    /// <summary>Picks <paramref name="new_obj"/> up under the body: half a second, then it hangs below, then half a second more.</summary>
    public void Grab(Transform new_obj)
    {
        Init();
        on_grabbing_sequence = true;
        StartRoutine(GrabSequence(new_obj));
    }

    private IEnumerator GrabSequence(Transform new_obj)
    {
        try
        {
            yield return new WaitSeconds(GrabStepSeconds);
            SetLayer(SortingLayers.DefaultName);
            grabbing = new_obj;
            var body = bird != null ? bird.Transform : Transform;
            new_obj.SetParent(body, keepWorld: true);
            new_obj.LocalRotation = 0f;
            new_obj.LocalPosition = new Vector3(0f, -1f, 0f);
            yield return new WaitSeconds(GrabStepSeconds);
            SetLayer(GameTypes.FrontLayer);
            var sprite = CarriedSprite(new_obj);
            if (sprite != null)
            {
                sprite.SortingLayerName = GameTypes.FrontLayer;
                sprite.SortingOrder = -1;
            }
        }
        finally
        {
            on_grabbing_sequence = false;
        }
    }

    /// <summary>Lets go of the carried object: it is put down, switched off, and <see cref="OnRelease"/> runs.</summary>
    public void Release()
    {
        // carried means hanging under the bird: a second call lets go of nothing
        if (grabbing == null || !IsCarried(grabbing)) return;
        var sprite = CarriedSprite(grabbing);
        if (sprite != null)
        {
            sprite.SortingLayerName = SortingLayers.DefaultName;
            sprite.SortingOrder = 0;
        }
        grabbing.SetParent(null, keepWorld: true);
        grabbing.SceneObject.SetActive(false);
        OnRelease?.Invoke();
    }

    private bool IsCarried(Transform t) => t.IsChildOf(Transform);

    private static SpriteRenderer? CarriedSprite(Transform t) =>
        t.SceneObject.GetComponent<SpriteRenderer>() ?? t.SceneObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);

    private void SetLayer(string layer)
    {
        foreach (var r in Sprites()) r.SortingLayerName = layer;
    }

    /// <summary>Sounds its arrival and fades away over a second, then switches its parent object off.</summary>
    public void DisableBird()
    {
        Init();
        stop_emitter?.Play();
        move_emitter?.Stop();
        var t = FadeAll(0f);
        void Off() => (Transform.Parent?.SceneObject ?? SceneObject).SetActive(false);
        if (t != null) t.OnComplete(Off);
        else Off();
    }

    // ---- the flight's look ----

    protected override void OnFrame()
    {
        if (!is_on || on_grabbing_sequence) return;
        var host = EngineHost.Current;
        float k = Math.Clamp(host.DeltaTime, 0f, 1f);
        Transform.LocalScale = new Vector3(dir_mlt, 1f, 1f);
        var pos = Transform.Position;
        if (bird != null)
        {
            var body = bird.Transform;
            float moved = (pos - last_pos).Length();
            float target = -(moved * 180f * dir_mlt);
            body.LocalRotation += MathX.DeltaAngle(body.LocalRotation, target) * k;
            var bob = new Vector3(0f, 0f, amp * MathF.Sin((float)host.Time * freq));
            body.LocalPosition += (bob - body.LocalPosition) * k;
        }
        last_pos = pos;
    }
}
