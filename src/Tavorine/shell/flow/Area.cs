using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Shell.Flow;

/// <summary>
/// A room of a game scene with its cells and scenery. Exactly one area is active: the one the hero stands in.
/// Its root's children, by index: 0 cells, 1 camera events, 2 scenery, 3 other objects, 4 sound emitters.
/// Areas listed in the active one's <see cref="connected_with"/> stay present with their cells hidden; the others
/// are switched off. An area may have a scenery scene of its own, loaded while it is active.
/// </summary>
public sealed class Area : Component
{
    public delegate void AreaChangeSequence();
    public delegate void AreaChange(Area? old_area, Area new_area);

    public static readonly string[] ChildNames = { "0 - Slots", "1 - CameraEvents", "2 - Scenery", "3 - Other", "4 - AudioEmitters" };

    public const string OverwritePointName = "overwrite_dialogue_point";

    private sealed class PerHost
    {
        public Area? active_area;
        public string? loaded_scenery_scene_path;
        public Area? _coverOwner;
        public int _activationSerial;
        public Area? _latestActivation;
        public AreaChangeSequence? OnBeforeChangeStart;
        public AreaChange? OnAreaChange;
    }

    private static readonly HostLocal<PerHost> _host = new();

    public static Area? active_area { get => _host.Value.active_area; set => _host.Value.active_area = value; }
    public static string? loaded_scenery_scene_path { get => _host.Value.loaded_scenery_scene_path; set => _host.Value.loaded_scenery_scene_path = value; }
    public static event AreaChangeSequence? OnBeforeChangeStart { add => _host.Value.OnBeforeChangeStart += value; remove => _host.Value.OnBeforeChangeStart -= value; }
    public static event AreaChange? OnAreaChange { add => _host.Value.OnAreaChange += value; remove => _host.Value.OnAreaChange -= value; }

    // the activation that put the screen cover up, and so lifts it
    private static Area? _coverOwner { get => _host.Value._coverOwner; set => _host.Value._coverOwner = value; }

    // counts activations; one overtaken by a later one while its scenery loaded stops there, so the later one wins
    private static int _activationSerial { get => _host.Value._activationSerial; set => _host.Value._activationSerial = value; }
    private static Area? _latestActivation { get => _host.Value._latestActivation; set => _host.Value._latestActivation = value; }

    public CameraFollow.camera_type default_camera_type;
    public bool show_tracking;
    public Transform? saving_block;
    public bool offset_scenery_scene;
    public string? scenery_scene;
    public List<Area> connected_with = new();
    public bool area_is_hidden;
    public Transform? slots;
    public Transform? camera_events;
    public Transform? scenery;
    public Transform? other;
    public Transform? emitters;
    public Slot[] all_my_slots = Array.Empty<Slot>();
    public TileObject? tileType;
    public ParticleEmitter? ambience_particles;
    public SoundEventRef main_track;
    public AudioController.melody_layer melody_layer;
    public SceneObject? default_camera;
    public bool currently_loading;
    /// <summary>The activation's cells are still setting up and showing (only seen from outside when they take more than a frame).</summary>
    public bool showing_cells { get; private set; }
    public const int ShowUnits = 1;
    public UpdateAudioParam[] audio_params = Array.Empty<UpdateAudioParam>();
    public Transform? overwrite_dialogue_point;

    protected override void OnCreate()
    {
        if (Transform.ChildCount < ChildNames.Length) CreateAreaHierarchy();
        slots = Transform.GetChild(0);
        camera_events = Transform.GetChild(1);
        scenery = Transform.GetChild(2);
        other = Transform.GetChild(3);
        emitters = Transform.GetChild(4);
        all_my_slots = slots.SceneObject.GetComponentsInChildren<Slot>();
        audio_params = GetComponents<UpdateAudioParam>();
    }

    protected override void OnEnable() => GameMasterManager._4_RefreshAreas += InitArea;

    protected override void OnDisable() => GameMasterManager._4_RefreshAreas -= InitArea;

    public static void BeforeChangeStartInvoke() => SafeEvents.Raise(_host.Value.OnBeforeChangeStart, static l => l());

    /// <summary>Makes this area the active one, unless it is already.</summary>
    public void ShowArea()
    {
        if (active_area == this) return;
        SceneObject.SetActive(true);
        StartRoutine(ShowAreaRoutine());
    }

    /// <summary>
    /// The activation: under a cover (its own when none runs), the scenery scene loads, the other areas hide, this
    /// area's cells set up and show, the music starts and the change is told; then the camera takes the area's view.
    /// </summary>
    public IEnumerator ShowAreaRoutine()
    {
        int serial = ++_activationSerial;
        _latestActivation = this;
        var cover = Transition.instance;
        if (cover.IsAlive() && !cover.transition_running)
        {
            cover.StartLocalTransition(0f, false);
            _coverOwner = this;
        }
        // a cover an earlier activation put up is now this one's to lift
        else if (_coverOwner != null) _coverOwner = this;
        bool finished = false;
        try
        {
            currently_loading = true;
            if (default_camera.IsAlive()) default_camera.SetActive(true);
            SceneObject.SetActive(true);
            var previous = active_area;
            active_area = this;

            yield return LoadSceneryScene();

            if (serial != _activationSerial)
            {
                // overtaken: the later activation shows its own area and hides this one
                if (_latestActivation != this) currently_loading = false;
                finished = true;
                yield break;
            }

            foreach (var a in SceneQuery.FindAll<Area>())
                if (a != this) a.HideArea(true);
            foreach (var a in connected_with.ToArray())
                if (a.IsAlive() && a != this) a.HideArea(true);

            area_is_hidden = false;
            camera_events?.SceneObject.SetActive(true);
            bool scenery_was_on = scenery != null && scenery.SceneObject.ActiveInHierarchy;
            scenery?.SceneObject.SetActive(true);
            // a scene loads with every area's scenery on, so each room's look ran then, the last one in the file
            // winning; switching on scenery that is already on runs nothing, so this room's own look is put
            // back in force here
            if (scenery_was_on) ReapplyLooks();
            other?.SceneObject.SetActive(true);
            if (ambience_particles.IsAlive()) ambience_particles.SceneObject.SetActive(true);
            foreach (var fx in SceneObject.GetComponents<Presentation.AreaEffect>()) fx.StartEffects();

            // within the frame's work budget: a room of thousands of cells shows over frames, under the cover
            // and with the grid refusing moves until the last cell is set up
            showing_cells = true;
            foreach (var s in all_my_slots)
            {
                if (!s.IsAlive()) continue;
                while (!FrameBudget.TryTake(ShowUnits))
                {
                    yield return null;
                    if (serial != _activationSerial)
                    {
                        // overtaken while showing: the later activation hid this area and shows its own
                        if (_latestActivation != this) currently_loading = false;
                        showing_cells = false;
                        finished = true;
                        yield break;
                    }
                }
                if (!s.IsAlive()) continue;
                s.Setup();
                s.Show();
            }
            showing_cells = false;

            UpdateAudio();
            var changed = _host.Value.OnAreaChange;
            SafeEvents.Raise(changed, (previous, this), static (l, a) => l(a.previous, a.Item2));
            currently_loading = false;

            var rig = CameraFollow.instance;
            if (rig.IsAlive()) rig.SetDefaultCamera(default_camera_type);
            LiftOwnCover(1f);
            if (rig.IsAlive()) rig.ResumeFollowing();
            yield return null;
            if (CameraFollow.instance.IsAlive()) CameraFollow.instance.ResetCamera();
            RegisterSpeakers();
            finished = true;
        }
        finally
        {
            if (!finished)
            {
                // cut short (another activation hid the area, or its scene went): it is no longer becoming
                // active, and a cover it put up must not stay
                currently_loading = false;
                showing_cells = false;
                LiftOwnCover(1f);
            }
        }
    }

    private void ReapplyLooks()
    {
        foreach (var look in scenery!.SceneObject.GetComponentsInChildren<Presentation.SetUpEffects>())
            if (look.IsActiveAndEnabled) look.SetUp();
    }

    private void LiftOwnCover(float duration)
    {
        if (_coverOwner != this) return;
        _coverOwner = null;
        var cover = Transition.instance;
        if (cover.IsAlive()) cover.EndLocalTransition(duration, false);
    }

    public void HideArea(bool force)
    {
        if (!force && area_is_hidden) return;
        area_is_hidden = true;
        if (default_camera.IsAlive()) default_camera.SetActive(false);
        camera_events?.SceneObject.SetActive(false);
        scenery?.SceneObject.SetActive(false);
        other?.SceneObject.SetActive(false);
        if (ambience_particles.IsAlive()) ambience_particles.SceneObject.SetActive(false);

        if (active_area.IsAlive() && active_area.connected_with.Contains(this))
        {
            foreach (var s in all_my_slots)
            {
                if (!s.IsAlive()) continue;
                s.Setup();
                s.Hide();
            }
            SceneObject.SetActive(true);
        }
        else SceneObject.SetActive(false);
    }

    /// <summary>After an in-game scene change: every area but the active one hides.</summary>
    public void InitArea()
    {
        if (active_area.IsAlive() && active_area != this) HideArea(false);
    }

    /// <summary>Marks the area hidden and switches it off with its scenery, other objects and ambience.</summary>
    public void HideInactive()
    {
        area_is_hidden = true;
        scenery?.SceneObject.SetActive(false);
        other?.SceneObject.SetActive(false);
        if (ambience_particles.IsAlive()) ambience_particles.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }

    // ---- scenery scene ----

    /// <summary>The build-list path of <see cref="scenery_scene"/>; null when there is none or it is not listed.</summary>
    public string? SceneryPath()
    {
        if (string.IsNullOrEmpty(scenery_scene)) return null;
        int i = SceneFlow.BuildIndexOf(scenery_scene);
        if (i >= 0) return SceneFlow.GetBuildPath(i);
        Log.Error($"Area '{SceneObject.Path}': scenery scene '{scenery_scene}' is not in build.json; the area shows without it.", this);
        return null;
    }

    public IEnumerator LoadSceneryScene()
    {
        var path = SceneryPath();
        if (loaded_scenery_scene_path == path) yield break;
        if (path == null)
        {
            Presentation.SetUpEffects.ResetDefault();
            if (loaded_scenery_scene_path != null)
            {
                SceneFlow.UnloadAsync(loaded_scenery_scene_path);
                loaded_scenery_scene_path = null;
            }
            yield break;
        }
        yield return UnloadSceneryScene();
        loaded_scenery_scene_path = path;
        var op = SceneFlow.LoadAdditiveAsync(path);
        while (!op.IsDone) yield return null;
    }

    public IEnumerator UnloadSceneryScene()
    {
        var loaded = loaded_scenery_scene_path;
        if (loaded == null || loaded == SceneryPath()) yield break;
        Log.Info("//// unloading old scenery ////");
        var op = SceneFlow.UnloadAsync(loaded);
        while (!op.IsDone) yield return null;
        loaded_scenery_scene_path = null;
    }

    /// <summary>Before an in-game scene change: the loaded scenery scene goes.</summary>
    public static IEnumerator ForceUnloadSceneryScene()
    {
        var loaded = loaded_scenery_scene_path;
        if (loaded == null) yield break;
        Log.Info("//// force-unloading old scenery ////");
        var op = SceneFlow.UnloadAsync(loaded);
        while (!op.IsDone) yield return null;
        loaded_scenery_scene_path = null;
    }

    /// <summary>With <see cref="offset_scenery_scene"/>: the scenery scene's roots move by the local position of the area's parent.</summary>
    public void ScenerySceneOffset()
    {
        if (!offset_scenery_scene) return;
        var path = SceneryPath();
        var scene = path == null ? null : SceneFlow.GetSceneByPath(path);
        if (scene is not { IsLoaded: true }) return;
        var offset = Transform.Parent?.LocalPosition ?? Vector3.Zero;
        foreach (var root in scene.GetRootObjects()) root.Transform.Position += offset;
    }

    // ---- music ----

    /// <summary>The area's music: its first music choice that holds (when it names an event), else its own.</summary>
    public void UpdateAudio()
    {
        // a preview of another area that keeps its own music is showing
        if (ShowChangeOtherArea.showing_scene_change && ShowChangeOtherArea.keep_audio_change) return;
        var music = GetComponent<AreaMusic>();
        UpdateAudio(music != null ? music.GetMusic() : new AreaMusic.music_condition());
    }

    /// <summary>The area's music with this choice; a choice without an event keeps the area's own.</summary>
    public void UpdateAudio(AreaMusic.music_condition music)
    {
        if (!music.audio_event.IsEmpty)
        {
            main_track = music.audio_event;
            melody_layer = music.melody_layer;
        }
        if (main_track.IsEmpty) return;
        var audio = AudioController.instance;
        if (!audio.IsAlive()) return;
        audio.UpdateAreaSounds(main_track, (int)melody_layer, emitters);
        UpdateAudioParams();
    }

    /// <summary>The area's sound parameters, set after each music start.</summary>
    public void UpdateAudioParams()
    {
        foreach (var p in audio_params)
            if (p.IsAlive()) p.Execute();
    }

    // ---- authoring ----

    /// <summary>The interface background behind the game view: a colour, plain.</summary>
    public void SetOverlay(Color color) => SetOverlay(color, null, Engine.UI.UIImageType.Simple);

    public void SetOverlay(Color color, Sprite? sprite, Engine.UI.UIImageType type) => CamBackgroundSO.Instance.SetBackground(color, sprite, type);

    /// <summary>Puts an element under the area's scenery.</summary>
    public void AddToScenery(Transform element)
    {
        if (scenery == null) CreateAreaHierarchy();
        element.SetParent(scenery ?? Transform.GetChild(2), keepWorld: true);
    }

    /// <summary>The five children by name, made where missing and put at their indices.</summary>
    public void CreateAreaHierarchy()
    {
        for (int i = 0; i < ChildNames.Length; i++)
        {
            var child = Transform.Find(ChildNames[i]);
            if (child == null)
            {
                var o = new SceneObject(ChildNames[i], SceneObject.Scene ?? EngineHost.Current.ActiveScene);
                o.Transform.SetParent(Transform, keepWorld: false);
                child = o.Transform;
            }
            child.SetSiblingIndex(i);
        }
    }

    /// <summary>Every dialogue actor under the area is found by its actor name from now on.</summary>
    public void RegisterSpeakers()
    {
        var actors = Story.StoryLayer.System.Actors;
        foreach (var speaker in GetComponentsInChildren<Engine.Dialogue.DialogueSpeaker>(includeInactive: true))
        {
            if (string.IsNullOrEmpty(speaker.actor_name) || speaker.actor_name == Engine.Dialogue.DialogueSpeaker.NoActor) continue;
            actors.Register(speaker.actor_name, speaker.Transform);
        }
    }

    /// <summary>A child point the dialogue may use in place of a speaker's own position.</summary>
    public void AddOverwritePoint()
    {
        if (overwrite_dialogue_point.IsAlive()) return;
        var o = new SceneObject(OverwritePointName, SceneObject.Scene ?? EngineHost.Current.ActiveScene);
        o.Transform.SetParent(Transform, keepWorld: false);
        overwrite_dialogue_point = o.Transform;
    }
}
