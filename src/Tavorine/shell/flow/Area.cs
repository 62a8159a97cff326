using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Shell.Flow;

/// <summary>
/// A room of a game scene with its cells and scenery. Exactly one area is active: the one the hero stands in.
/// Its root's children, by index: 0 cells, 1 camera events, 2 scenery, 3 other objects, 4 sound emitters.
/// </summary>
public sealed class Area : Component
{
    public delegate void AreaChangeSequence();
    public delegate void AreaChange(Area? old_area, Area new_area);

    public static readonly string[] ChildNames = { "0 - Slots", "1 - CameraEvents", "2 - Scenery", "3 - Other", "4 - AudioEmitters" };

    public static Area? active_area;
    public static string? loaded_scenery_scene_path;
    public static event AreaChangeSequence? OnBeforeChangeStart;
    public static event AreaChange? OnAreaChange;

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

    protected override void OnCreate()
    {
        if (Transform.ChildCount < ChildNames.Length) CreateAreaHierarchy();
        slots = Transform.GetChild(0);
        camera_events = Transform.GetChild(1);
        scenery = Transform.GetChild(2);
        other = Transform.GetChild(3);
        emitters = Transform.GetChild(4);
        all_my_slots = slots.SceneObject.GetComponentsInChildren<Slot>();
    }

    protected override void OnEnable() => GameMasterManager._4_RefreshAreas += InitArea;

    protected override void OnDisable() => GameMasterManager._4_RefreshAreas -= InitArea;

    public static void BeforeChangeStartInvoke() => SafeEvents.Raise(OnBeforeChangeStart, static l => l());

    /// <summary>Makes this area the active one, unless it is already.</summary>
    public void ShowArea()
    {
        if (active_area == this) return;
        SceneObject.SetActive(true);
        StartRoutine(ShowAreaRoutine());
    }

    /// <summary>The activation: the other areas hide, this area's cells set up and show, then the change is told.</summary>
    public IEnumerator ShowAreaRoutine()
    {
        currently_loading = true;
        if (default_camera != null) default_camera.SetActive(true);
        SceneObject.SetActive(true);
        var previous = active_area;
        active_area = this;

        foreach (var a in Engine.Scenes.SceneQuery.FindAll<Area>())
            if (a != this) a.HideArea(true);
        foreach (var a in connected_with.ToArray())
            if (a.IsAlive() && a != this) a.HideArea(true);

        area_is_hidden = false;
        camera_events?.SceneObject.SetActive(true);
        scenery?.SceneObject.SetActive(true);
        other?.SceneObject.SetActive(true);
        if (ambience_particles != null) ambience_particles.SceneObject.SetActive(true);

        foreach (var s in all_my_slots)
        {
            if (!s.IsAlive()) continue;
            s.Setup();
            s.Show();
        }

        var changed = OnAreaChange;
        SafeEvents.Raise(changed, l => l(previous, this));
        currently_loading = false;
        yield return null;
    }

    public void HideArea(bool force)
    {
        if (!force && area_is_hidden) return;
        area_is_hidden = true;
        if (default_camera != null) default_camera.SetActive(false);
        camera_events?.SceneObject.SetActive(false);
        scenery?.SceneObject.SetActive(false);
        other?.SceneObject.SetActive(false);
        if (ambience_particles != null) ambience_particles.SceneObject.SetActive(false);

        if (active_area.IsAlive() && active_area!.connected_with.Contains(this))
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

    public void InitArea()
    {
        if (active_area.IsAlive() && active_area != this) HideArea(false);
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

    internal static void ResetStatics()
    {
        active_area = null;
        loaded_scenery_scene_path = null;
        OnBeforeChangeStart = null;
        OnAreaChange = null;
    }
}
