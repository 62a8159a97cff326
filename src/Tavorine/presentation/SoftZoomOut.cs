using System.Numerics;
using Engine.Audio;
using Engine.CameraRig;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>
/// A corridor between two points: the nearer the hero gets to its middle, the further the default camera draws
/// back, and the wind ("wind_control") swells with it. Leaving snaps the framing back and lets the wind die out.
/// </summary>
public sealed class SoftZoomOut : Component, ITriggerReceiver
{
    public enum compare_mode { both = 0, only_x = 1, only_y = 2 }

    public const float default_camera_distance = 20f;
    public const string WindParam = "wind_control";
    public const string PlayerTag = "Player";
    /// <summary>How fast the wind dies out once the hero has left, per second.</summary>
    public const float FadeOutPerSecond = 0.5f;

    public SoundEmitter? music_emitter;
    public compare_mode current_compare_mode;
    public float initial_zoom = -10f;
    public float max_zoom_out = -20f;
    public float speed_mlt = 2f;
    public Transform? pointA;
    public Transform? pointB;
    public GroupFraming? cft;
    public float volume;
    public bool on_trigger;
    public bool on_change;
    public float max_sound_distance;

    private bool _measured;
    private bool _reportedNoCorridor;

    protected override void OnFirstFrame() => Measure();

    private void Measure()
    {
        _measured = true;
        if (pointA != null && pointB != null)
        {
            var a = pointA.Position;
            var b = pointB.Position;
            max_sound_distance = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) * 0.5f;
        }
        if (cft == null && CameraFollow.instance.IsAlive() && CameraFollow.instance.default_cam.IsAlive())
            cft = CameraFollow.instance.default_cam.GetComponent<GroupFraming>();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        on_trigger = true;
        on_change = true;
        if (cft == null || !_measured) Measure();
        music_emitter?.Play();
        ShowLoopingOptions.ignore_framing = true; // the wrap hints' arrows would pull the zoomed-out view about
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!other.Collider.IsAlive() || !other.CompareTag(PlayerTag)) return;
        on_trigger = false;
        if (cft != null) cft.CameraDistance = default_camera_distance;
        music_emitter?.Stop();
        ShowLoopingOptions.ignore_framing = false;
    }

    /// <summary>0 at either end of the corridor, 1 in its middle.</summary>
    public float Closeness(Vector3 hero)
    {
        if (pointA == null || pointB == null || !(max_sound_distance > 0f))
        {
            // both ends at one place (or missing): there is no middle to zoom out towards
            if (!_reportedNoCorridor)
            {
                _reportedNoCorridor = true;
                Log.Error($"SoftZoomOut '{SceneObject.Name}': the corridor needs two distinct points; it stays at its initial zoom.");
            }
            return 0f;
        }
        float dA = Distance(hero, pointA.Position);
        float dB = Distance(hero, pointB.Position);
        return MathX.Clamp01(MathF.Min(dA, dB) / max_sound_distance);
    }

    private float Distance(Vector3 p, Vector3 q) => current_compare_mode switch
    {
        compare_mode.only_x => MathF.Abs(p.X - q.X),
        compare_mode.only_y => MathF.Abs(p.Y - q.Y),
        _ => Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(q.X, q.Y)),
    };

    protected override void OnFrame()
    {
        if (!on_change) return;
        float dt = EngineHost.Current.DeltaTime;
        if (on_trigger)
        {
            var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
            if (hero.IsAlive())
            {
                float t = Closeness(hero.Transform.Position);
                float target = initial_zoom + t * (max_zoom_out - initial_zoom);
                if (cft != null) cft.CameraDistance += (target - cft.CameraDistance) * MathX.Clamp01(dt * speed_mlt);
                volume = t;
            }
        }
        else if (volume > 0f)
        {
            volume -= FadeOutPerSecond * dt;
        }
        if (!on_trigger && volume <= 0f)
        {
            volume = 0f;
            on_change = false;
            music_emitter?.Stop();
        }
        SetWind(volume);
    }

    protected override void OnDisable() => SetWind(0f);

    private static void SetWind(float value) => SoundSystem.Current.SetGlobalParameter(WindParam, value);
}
