using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>
/// Steers the camera rig for the game: a target group whose first member is always the hero, the default
/// camera's framing distance by the area's camera type, a forced default camera during conversations, following
/// stopped and resumed around area and scene changes, and the camera shake the shake channel asks for.
/// Whatever of the rig the scene does not bring (the group, the default camera, and the brain when the rig sits on
/// the camera) is made here.
/// </summary>
public sealed class CameraFollow : SceneSingleton<CameraFollow>
{
    public enum camera_type { normal = 0, close = 1, far = 2 }

    public const float default_camera_distance = 20f;
    public const float close_camera_distance = 15f;
    public const float far_camera_distance = 25f;
    public const int DefaultPriority = 10;
    public const int ForcedPriority = 10000;
    public const float GroupMinimumFOV = 30f;
    public const float GroupMaximumFOV = 55f;
    /// <summary>The part of a shake's duration so small that what is left of it counts as over.</summary>
    public const float ShakeEndTolerance = 1e-4f;
    public const string TempPointName = "temp_dialogue_point";
    /// <summary>The radius the grid gives the hero in the group.</summary>
    public const float HeroRadius = 5f;

    public VirtualCamera? default_cam;
    public CameraBrain? _brain;
    public Camera? _camera;
    public TargetGroup? tGroup;
    public CameraNoise? currentNoise;
    public float noiseAmplitudeValue;
    public NoiseProfile? myNoiseProfile;
    public float shake_current_time;
    public float shake_duration = -1f;
    public float startingNoiseAmplitude = -1f;

    /// <summary>
    /// Overrides where the player's screen-shake setting is read; by default the game master's
    /// <c>screenshake</c>, and shakes are allowed while there is no game master.
    /// </summary>
    public static Func<bool>? ScreenShakeSetting { get => _shakeSetting.Value.Read; set => _shakeSetting.Value.Read = value; }

    private sealed class ShakeSettingOfHost { public Func<bool>? Read; }

    private static readonly HostLocal<ShakeSettingOfHost> _shakeSetting = new();

    private ShakeSO? _shakeChannel;
    private CameraBrain? _listenedBrain;

    /// <summary>The camera follows the hero (the brain runs).</summary>
    public bool following = true;

    /// <summary>The members of the target group; member 0 is the hero.</summary>
    public IReadOnlyList<TargetGroupMember> Group => tGroup != null ? tGroup.Members : Array.Empty<TargetGroupMember>();

    /// <summary>The framing distance of a camera type: 20, 15 or 25 world units.</summary>
    public static float FramingDistance(camera_type type) => type switch
    {
        camera_type.close => close_camera_distance,
        camera_type.far => far_camera_distance,
        _ => default_camera_distance,
    };

    private static bool ShakeAllowed =>
        ScreenShakeSetting?.Invoke() ?? (!GameMasterManager.instance.IsAlive() || GameMasterManager.instance.screenshake);

    protected override void OnInstanceCreate()
    {
        if (tGroup == null) tGroup = MakeChild("Target Group").AddComponent<TargetGroup>();
        if (default_cam == null) default_cam = MakeDefaultCamera();
        default_cam.Priority = DefaultPriority;
        FindCamera();
        EnsureHero();
    }

    protected override void OnEnable()
    {
        _shakeChannel = ShakeSO.Instance;
        _shakeChannel.OnShakeStart += ShakeStart;
        _shakeChannel.OnShakeEnd += ShakeEnd;
        _shakeChannel.OnTimedShake += TimedShake;
    }

    protected override void OnDisable()
    {
        if (_shakeChannel != null)
        {
            _shakeChannel.OnShakeStart -= ShakeStart;
            _shakeChannel.OnShakeEnd -= ShakeEnd;
            _shakeChannel.OnTimedShake -= TimedShake;
        }
        _shakeChannel = null;
    }

    protected override void OnInstanceDestroyed()
    {
        if (_listenedBrain.IsAlive()) _listenedBrain.CameraActivated -= OnCameraActivated;
    }

    protected override void OnFrame()
    {
        if (!_brain.IsAlive()) FindCamera();
        EnsureHero();
        StepShake(EngineHost.Current.DeltaTime);
    }

    // ---- the rig ----

    private SceneObject MakeChild(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, keepWorld: false);
        return o;
    }

    private VirtualCamera MakeDefaultCamera()
    {
        var o = MakeChild("Default Camera");
        var cam = o.AddComponent<VirtualCamera>();
        cam.Follow = tGroup!.Transform;
        cam.Damping = new Vector2(0.25f, 0.25f);
        var framing = o.AddComponent<GroupFraming>();
        framing.Padding = 0f;
        framing.SizeDamping = 0.5f;
        framing.MinimumFOV = GroupMinimumFOV;
        framing.MaximumFOV = GroupMaximumFOV;
        framing.CameraDistance = default_camera_distance;
        cam.OrthographicSize = framing.SizeAtAngle(GroupMinimumFOV);
        var noise = o.AddComponent<CameraNoise>();
        noise.AmplitudeGain = 0f;
        noise.Profile = myNoiseProfile;
        return cam;
    }

    /// <summary>
    /// The main camera and the brain that drives it: the brain on this object, made when this object is the camera,
    /// or else the one the main camera carries. A camera the rig is not on and that has no brain stays where the
    /// scene put it.
    /// </summary>
    private void FindCamera()
    {
        var own = GetComponent<Camera>();
        var camera = own ?? Camera.Main;
        if (camera == null) return;
        if (_camera != camera)
        {
            _camera = camera;
            camera.AntiAliasing = false;
        }
        var brain = GetComponent<CameraBrain>() ?? camera.GetComponent<CameraBrain>();
        if (brain == null && own != null) brain = AddComponent<CameraBrain>();
        if (brain == null) return;
        _brain = brain;
        if (!following) brain.Enabled = false;
        if (_listenedBrain != brain)
        {
            if (_listenedBrain.IsAlive()) _listenedBrain.CameraActivated -= OnCameraActivated;
            brain.CameraActivated += OnCameraActivated;
            _listenedBrain = brain;
        }
    }

    private void OnCameraActivated(VirtualCamera now, VirtualCamera? before) => UpdateNoise();

    private VirtualCamera? ActiveCamera => _brain.IsAlive() ? _brain.ActiveVirtualCamera : null;

    // ---- the group ----

    /// <summary>Adds a member with weight 1; nothing for none, for the hero (member 0) or for a member already in.</summary>
    public void AddToGroup(Transform? t, float radius)
    {
        if (t == null || tGroup == null) return;
        if (tGroup.Count > 0 && tGroup[0].Target == t) return;
        if (tGroup.IndexOf(t) >= 0) return;
        tGroup.Add(t, 1f, radius);
    }

    /// <summary>Removes a member; the hero (member 0) and non-members are left alone.</summary>
    public void RemoveFromGroup(Transform? t)
    {
        if (tGroup == null) return;
        int i = tGroup.IndexOf(t);
        if (i > 0) tGroup.RemoveAt(i);
    }

    /// <summary>
    /// Adds a point two units above <paramref name="t"/> (a new child of it), or the hero herself, with weight 1 and
    /// radius 5; duplicates are not checked.
    /// </summary>
    public void AddToGroupSimple(Transform t)
    {
        if (t == null || tGroup == null) return;
        var target = t;
        if (t != HeroTransform())
        {
            var point = new SceneObject(TempPointName);
            point.Transform.SetParent(t, keepWorld: false);
            point.Transform.Position = t.Position + new Vector3(0f, 2f, 0f);
            target = point.Transform;
        }
        tGroup.Add(target, 1f, 5f);
    }

    /// <summary>Every member but the hero leaves; without <paramref name="keep_objects"/> their objects are destroyed too.</summary>
    public void ClearGroup(bool keep_objects)
    {
        if (tGroup == null) return;
        for (int i = tGroup.Count - 1; i >= 1; i--)
        {
            var t = tGroup[i].Target;
            tGroup.RemoveAt(i);
            if (!keep_objects && t.IsAlive()) SceneObject.Destroy(t.SceneObject);
        }
    }

    /// <summary>Every member leaves, the hero too (the grid adds the new hero right after).</summary>
    public void ClearGroupAll() => tGroup?.Clear();

    /// <summary>Members that are gone or whose own object is switched off leave; the hero stays.</summary>
    public void CheckActiveGroup()
    {
        if (tGroup == null) return;
        for (int i = tGroup.Count - 1; i >= 1; i--)
        {
            var t = tGroup[i].Target;
            if (t == null) tGroup.RemoveAt(i);
            else if (!t.IsAlive() || !t.SceneObject.ActiveSelf) RemoveFromGroup(t);
        }
    }

    /// <summary>A group that has no members yet starts with the hero (the grid keeps member 0 up to date from then on).</summary>
    private void EnsureHero()
    {
        if (tGroup == null || tGroup.Count > 0) return;
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (hero.IsAlive()) tGroup.Add(hero.Transform, 1f, HeroRadius);
    }

    private Transform? HeroTransform()
    {
        if (tGroup != null && tGroup.Count > 0 && tGroup[0].Target.IsAlive()) return tGroup[0].Target;
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        return hero.IsAlive() ? hero.Transform : null;
    }

    // ---- the default camera ----

    /// <summary>The default camera frames at the distance of <paramref name="type"/>.</summary>
    public void SetDefaultCamera(camera_type type)
    {
        if (!default_cam.IsAlive()) return;
        float distance = FramingDistance(type);
        var framing = default_cam.GetComponent<GroupFraming>();
        if (framing != null) framing.CameraDistance = distance;
        else default_cam.OrthographicSize = distance * MathF.Tan(GroupMinimumFOV * 0.5f * MathF.PI / 180f);
    }

    /// <summary>The framing distance the default camera uses now.</summary>
    public float CurrentFramingDistance =>
        default_cam.IsAlive() && default_cam.GetComponent<GroupFraming>() is { } f ? f.CameraDistance : default_camera_distance;

    public void ForceDefaultCamera()
    {
        if (default_cam.IsAlive()) default_cam.Priority = ForcedPriority;
    }

    public void ResetDefaultCamera()
    {
        if (default_cam.IsAlive()) default_cam.Priority = DefaultPriority;
    }

    /// <summary>The view freezes where it is.</summary>
    public void StopFollowing()
    {
        following = false;
        if (_brain.IsAlive()) _brain.Enabled = false;
    }

    public void ResumeFollowing()
    {
        following = true;
        if (_brain.IsAlive()) _brain.Enabled = true;
    }

    public void DisableFollow()
    {
        var cam = ActiveCamera;
        if (cam != null) cam.Follow = null;
    }

    public void EnableFollow()
    {
        var cam = ActiveCamera;
        if (cam != null && tGroup != null) cam.Follow = tGroup.Transform;
    }

    /// <summary>The wrap hints are laid out again and the live camera jumps onto the hero, without a blend.</summary>
    public void ResetCamera()
    {
        var hints = Tavorine.Grid.ShowLoopingOptions.instance;
        if (hints.IsAlive()) hints!.UpdateOpt();
        var cam = ActiveCamera;
        if (cam != null && cam.GetComponent<GroupFraming>() != null && HeroTransform() is { } hero)
        {
            cam.Transform.Rotation = 0f;
            cam.ForcePosition(new Vector3(hero.Position.X, hero.Position.Y, _camera.IsAlive() ? _camera.Transform.Position.Z : cam.Transform.Position.Z));
        }
        if (_brain.IsAlive()) _brain.CancelBlend();
    }

    /// <summary>A camera other than the default one follows the group too, with the group's view angles.</summary>
    public void UpdateFollow()
    {
        var cam = ActiveCamera;
        if (cam == null || cam == default_cam || tGroup == null) return;
        cam.Follow = tGroup.Transform;
        if (cam.GetComponent<GroupFraming>() is { } framing)
        {
            framing.MinimumFOV = GroupMinimumFOV;
            framing.MaximumFOV = GroupMaximumFOV;
        }
    }

    /// <summary>The shake goes to the live camera's noise, which is added when it has none.</summary>
    public void UpdateNoise()
    {
        var cam = ActiveCamera;
        if (cam == null) return;
        var noise = cam.GetComponent<CameraNoise>();
        if (noise == null)
        {
            noise = cam.SceneObject.AddComponent<CameraNoise>();
            noise.AmplitudeGain = 0f;
            noise.Profile = myNoiseProfile;
        }
        if (currentNoise.IsAlive() && currentNoise != noise) currentNoise.AmplitudeGain = 0f;
        currentNoise = noise;
    }

    // ---- shake ----

    /// <summary>Shakes at <paramref name="intensity"/> until <see cref="ShakeEnd"/>.</summary>
    public void ShakeStart(float intensity)
    {
        if (!ShakeAllowed) return;
        BeginDecay(intensity, -1f);
        noiseAmplitudeValue = intensity;
    }

    /// <summary>The running shake fades to nothing over 1 s.</summary>
    public void ShakeEnd()
    {
        if (!ShakeAllowed) return;
        BeginDecay(noiseAmplitudeValue, 1f);
    }

    /// <summary>A shake that fades from <paramref name="intensity"/> to nothing over <paramref name="duration"/>; none at all for a duration of 0 or less.</summary>
    public void TimedShake(float intensity, float duration)
    {
        if (!ShakeAllowed) return;
        if (!(duration > 0f))
        {
            // a timed shake with no time would never decay: it is no shake
            shake_current_time = 0f;
            noiseAmplitudeValue = 0f;
            return;
        }
        BeginDecay(intensity, duration);
        noiseAmplitudeValue = intensity;
    }

    private void BeginDecay(float amplitude, float duration)
    {
        shake_current_time = duration;
        shake_duration = duration;
        startingNoiseAmplitude = amplitude;
    }

    private void StepShake(float dt)
    {
        bool live = currentNoise.IsAlive();
        if (!ShakeAllowed)
        {
            if (live) currentNoise!.AmplitudeGain = 0f;
            return;
        }
        if (live) currentNoise!.AmplitudeGain = noiseAmplitudeValue;
        if (shake_current_time > 0f)
        {
            shake_current_time -= dt;
            noiseAmplitudeValue = startingNoiseAmplitude * shake_current_time / shake_duration;
            // sixty steps of 1/60 leave a rounding crumb of the second behind: that crumb is no step of its own
            if (shake_current_time <= shake_duration * ShakeEndTolerance)
            {
                shake_current_time = 0f;
                noiseAmplitudeValue = 0f;
            }
        }
    }
}
