using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Story;

/// <summary>
/// The objective tracker on the interface: one arrow marker per <see cref="Track"/>, near the objective or the link
/// that leads to it, kept inside the screen, turned from the hero toward it and drawn larger as she comes closer.
/// Child 0 is the marker template; child i is the marker of <see cref="track_list"/>[i - 1].
/// </summary>
public sealed class ObjectiveTrackingManager : SceneSingleton<ObjectiveTrackingManager>
{
    public const string MarkerPrefix = "TRACKING -> ";

    /// <summary>Half a marker (150 px) and a margin (100 px) from each screen edge.</summary>
    public const float ScreenMargin = 250f;

    /// <summary>Arrow sprites, 0 far to 9 at the objective.</summary>
    public string[] sprite_scale = Array.Empty<string>();

    public Camera? main_camera;
    public List<Track> track_list = new();
    public UIGroup? canvas_group;

    /// <summary>The player's switch, saved with the slot.</summary>
    public bool show;

    protected override void OnInstanceCreate()
    {
        canvas_group ??= GetComponent<UIGroup>() ?? AddComponent<UIGroup>();
        canvas_group.Alpha = 0f;
    }

    protected override void OnFirstFrame() => main_camera ??= Camera.Main;

    public void Default() => show = false;
    public void Hide() => show = false;
    public void Show() => show = true;
    public void Toggle() => show = !show;
    public void Toggle(bool on) => show = on;
    public void Clear() { }

    /// <summary>The marker of the track; tracks whose parents share a name share one.</summary>
    public Transform Add(Track track)
    {
        var name = MarkerName(track);
        for (int i = 1; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (c.Name == name) return c;
        }
        var marker = SceneObject.Instantiate(Transform.GetChild(0).SceneObject, Transform);
        marker.Name = name;
        marker.SetActive(true);
        track_list.Add(track);
        return marker.Transform;
    }

    public void Remove(Track track)
    {
        int i = track_list.IndexOf(track);
        if (i < 0) return;
        if (i + 1 < Transform.ChildCount) SceneObject.Destroy(Transform.GetChild(i + 1).SceneObject);
        track_list.RemoveAt(i);
    }

    private static string MarkerName(Track track) => MarkerPrefix + (track.Transform.Parent?.Name ?? "");

    /// <summary>Every quest indicator of the loaded scenes redraws, switched-off ones too.</summary>
    public void ManualUpdateIndicators()
    {
        foreach (var c in SceneQuery.FindAll<Component>(includeInactive: true))
            if (c is IQuestIndicator i)
            {
                try { i.UpdateIndicator(); }
                catch (Exception ex) { Log.Exception(ex, c); }
            }
    }

    /// <summary>The arrow for a planar distance: 9 at the objective, 0 from three units away (halves to even).</summary>
    public static int SpriteIndex(float distance) => (int)MathF.Round(9f - 9f * MathF.Min(distance / 3f, 1f), MidpointRounding.ToEven);

    /// <summary>A screen point kept <see cref="ScreenMargin"/> inside each edge; z unchanged.</summary>
    public static Vector3 Clamp(Vector3 p, float width, float height)
    {
        if (p.X > width - ScreenMargin) p.X = width - ScreenMargin;
        else if (p.X < ScreenMargin) p.X = ScreenMargin;
        if (p.Y > height - ScreenMargin) p.Y = height - ScreenMargin;
        else if (p.Y < ScreenMargin) p.Y = ScreenMargin;
        return p;
    }

    /// <summary>Whether the markers show now.</summary>
    public bool Visible
    {
        get
        {
            var area = Area.active_area;
            if (!area.IsAlive() || !area.show_tracking || !show) return false;
            var line = SlotLine.instance;
            if (line.IsAlive() && line.isBusyNotMoving()) return false;
            var t = Transition.instance;
            return !(t.IsAlive() && t.on_transition);
        }
    }

    protected override void OnAfterFrame()
    {
        if (!Area.active_area.IsAlive() || canvas_group == null) return;
        if (!Visible)
        {
            canvas_group.Alpha = 0f;
            return;
        }
        canvas_group.Alpha = 1f;
        if (track_list.Count == 0 || Transform.ChildCount <= 1) return;

        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        var cam = main_camera.IsAlive() ? main_camera : main_camera = Camera.Main;
        for (int i = Transform.ChildCount - 1; i >= 1; i--)
        {
            if (track_list.Count < i) break;
            var track = track_list[i - 1];
            var marker = Transform.GetChild(i);
            if (!track.IsAlive())
            {
                SceneObject.Destroy(marker.SceneObject);
                track_list.RemoveAt(i - 1);
                continue;
            }
            marker.SceneObject.SetActive(!track.unreachable);
            if (track.unreachable || !hero.IsAlive() || !cam.IsAlive()) continue;
            var h = hero.Transform.Position;
            var t = track.Transform.Position;
            var delta = new Vector2(t.X - h.X, t.Y - h.Y);
            float d = delta.Length();
            var dir = d <= 0.00001f ? Vector2.Zero : delta / d;
            var screen = cam.WorldToScreenPoint(t - 0.5f * new Vector3(dir, 0f));
            UIRect.Of(marker.SceneObject).Position = Clamp(screen, Screen.Width, Screen.Height);
            if (marker.ChildCount == 0) continue;
            var turn = marker.GetChild(0);
            if (turn.ChildCount > 0 && sprite_scale.Length > 0)
            {
                var img = turn.GetChild(0).SceneObject.GetComponent<UIImage>();
                if (img != null) img.SpriteName = sprite_scale[Math.Clamp(SpriteIndex(d), 0, sprite_scale.Length - 1)];
            }
            if (dir != Vector2.Zero) turn.Rotation = MathF.Atan2(-dir.X, dir.Y) * (180f / MathF.PI);
        }
    }
}
