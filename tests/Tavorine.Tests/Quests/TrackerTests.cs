/*
 * Checks where objective tracks sit and what their on-screen markers show. Build lays out a grid
 * of linked areas with a camera and a tracker, and sets G and Tracker, which are null before it;
 * Objective then hangs a Track below a named parent in one of those areas. The tests run frames or
 * call OnAreaChange directly, whose second argument is the area the search starts from, and
 * compare the track's position with that of a link cell. The constructor puts the QuestStory
 * database in use before each test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Quests;

public sealed class TrackerTests : GridTest
{
    private TestGrid G = null!;
    private ObjectiveTrackingManager Tracker = null!;

    public TrackerTests() => QuestStory.Use();

    /// <summary>
    /// Areas A, B, C, D of three cells each, ten units apart. Links: A(2) -> B(10), B(12) -> C(20), C(22) -> D(30),
    /// and whatever <paramref name="extra"/> adds.
    /// </summary>
    private void Build(Action<TestGrid>? extra = null, string heroRow = "H..")
    {
        G = new TestGrid()
            .AddArea("A", new[] { heroRow })
            .AddArea("B", new[] { "..." }, new Vector3(10, 0, 0))
            .AddArea("C", new[] { "..." }, new Vector3(20, 0, 0))
            .AddArea("D", new[] { "..." }, new Vector3(30, 0, 0));
        // Cell numbers run across the whole grid, so 12 is the third cell of B, whose origin is
        // 10. Each link leads one way only: D has no exit, which is what makes it a dead end in
        // the searches below.
        G.Link(2, 0, MathX.Right, 10, 0);
        G.Link(12, 0, MathX.Right, 20, 0);
        G.Link(22, 0, MathX.Right, 30, 0);
        extra?.Invoke(G);
        G.Start();
        foreach (var a in G.Areas) a.show_tracking = true;
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(1, 0, -10);
        camObj.AddComponent<Camera>().OrthographicSize = 4.5f;
        var ui = new SceneObject("Tracker");
        // The tracker's object stays inactive until its template, sprites and show flag are set,
        // so the component first becomes active with all of them in place.
        ui.SetActive(false);
        // The template is child 0 of the tracker, so the first real marker is child 1. Tests reach
        // the arrow image through the same nesting: marker, Turn, Arrow.
        var template = Child(ui, "Marker");
        var turn = Child(template, "Turn");
        Child(turn, "Arrow").AddComponent<UIImage>();
        template.SetActive(false);
        Tracker = ui.AddComponent<ObjectiveTrackingManager>();
        // Ten names, because the sprite indexes run from 0 to 9.
        Tracker.sprite_scale = Enumerable.Range(0, 10).Select(i => $"arrow_{i}").ToArray();
        Tracker.show = true;
        ui.SetActive(true);
        Frames(2); // links find their cells
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        return o;
    }

    /// <summary>
    /// Throws when no area has that name, so a typo in a test fails at once.
    /// </summary>
    private Area AreaNamed(string n) => G.Areas.First(a => a.Name == n);

    /// <summary>
    /// Puts a Track under a parent placed at a world position inside the named area. The track's
    /// object is inactive while scene_name and area_name are filled in, so they are known when it
    /// first becomes active. Without a scene argument the objective belongs to the current scene.
    /// The parent's name matters: the marker is named after it.
    /// </summary>
    private Track Objective(string parentName, Vector3 at, string area, string? scene = null, bool follow = false)
    {
        var parent = new SceneObject(parentName);
        parent.Transform.SetParent(AreaNamed(area).Transform, keepWorld: false);
        parent.Transform.Position = at;
        var obj = Child(parent, "Track");
        obj.SetActive(false);
        var t = obj.AddComponent<Track>();
        t.scene_name = scene ?? SceneName;
        t.area_name = area;
        if (follow) t.follow_this = parent.Transform;
        obj.SetActive(true);
        return t;
    }

    private string SceneName => G.Area.SceneObject.Scene?.Name ?? "";

    private Vector3 LinkAt(int x) => G[x, 0].Transform.Position;

    /// <summary>
    /// The expected values fit 9 - 3 * distance, rounded and held at 0 or more: a distance of 1
    /// gives 6, and 7 would give -12, so 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 9)]
    [InlineData(0.5f, 8)] // 7.5 rounds to even
    [InlineData(1f, 6)]
    [InlineData(1.5f, 4)] // 4.5 rounds to even
    [InlineData(3f, 0)]
    [InlineData(7f, 0)]
    public void The_arrow_sprite_grows_as_the_hero_comes_closer(float distance, int sprite)
    {
        Assert.Equal(sprite, ObjectiveTrackingManager.SpriteIndex(distance));
    }

    /// <summary>
    /// On a 1280 x 720 screen x must lie in 250..1030 and y in 250..470. The depth of 3 has to come
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, 250f, 250f)]
    [InlineData(1200f, 700f, 1030f, 470f)]
    [InlineData(640f, 360f, 640f, 360f)]
    [InlineData(-5000f, 5000f, 250f, 470f)]
    public void Markers_stay_250_pixels_inside_the_screen(float x, float y, float cx, float cy)
    {
        Assert.Equal(new Vector3(cx, cy, 3f), ObjectiveTrackingManager.Clamp(new Vector3(x, y, 3f), 1280f, 720f));
    }

    [Theory]
    [InlineData("shown", 1f)]
    [InlineData("switch off", 0f)]
    [InlineData("held", 0f)]
    [InlineData("transition", 0f)]
    [InlineData("area without tracking", 0f)]
    public void The_markers_hide_while_switched_off_held_covered_or_where_the_area_shows_no_tracking(string when, float alpha)
    {
        Build();
        Objective("Key", new Vector3(1, 0, 0), "A");
        // "shown" matches no case and is the control: the same setup gives alpha 1, so a 0 in the
        // other rows comes from the one thing changed here.
        switch (when)
        {
            case "switch off": Tracker.Toggle(false); break;
            case "held": G.Line.AddMovementBlocker(); break;
            case "transition": new SceneObject("Cover").AddComponent<Transition>().on_transition = true; break;
            case "area without tracking": G.Area.show_tracking = false; break;
        }
        Frame();
        Assert.Equal(alpha, Tracker.canvas_group!.Alpha);
    }

    [Fact]
    public void An_objective_in_the_area_is_followed_and_its_marker_points_from_the_hero_with_the_sprite_of_its_distance()
    {
        Build();
        var t = Objective("Key", new Vector3(1.5f, 0, 0), "A", follow: true);
        Assert.True(t.follow);
        // The parent moves after the track was set up, so the track can only match it by
        // following.
        t.follow_this!.Position = new Vector3(1.5f, 1f, 0f);
        Frame();

        Assert.Equal(new Vector3(1.5f, 1f, 0f), t.Transform.Position);
        var marker = Tracker.Transform.GetChild(1);
        Assert.Equal("TRACKING -> Key", marker.Name);
        var turn = marker.GetChild(0);
        // The hero stands at the origin, so the distance is the length of the offset: about 1.80,
        // which gives 9 - 5.41 = 3.59 and so arrow_4.
        var d = new Vector2(1.5f, 1f).Length();
        Assert.Equal($"arrow_{ObjectiveTrackingManager.SpriteIndex(d)}", turn.GetChild(0).SceneObject.GetComponent<UIImage>()!.SpriteName);
        var up = turn.Up;
        Assert.True(Vector2.Distance(Vector2.Normalize(new Vector2(1.5f, 1f)), new Vector2(up.X, up.Y)) < 1e-4f);
    }

    [Fact]
    public void An_objective_areas_away_sits_on_the_first_exit_in_link_order_that_reaches_it()
    {
        // A's first link reaches D through B and C; its second goes straight there
        Build(g =>
        {
            // Build adds the link at cell 2 before these two, yet cell 0 is the expected answer,
            // so link order is not the order of the Link calls. Nor is it the shortest way: cell 1
            // leads straight to D and is still not chosen.
            g.Link(0, 0, MathX.Left, 12, 0);
            g.Link(1, 0, MathX.Up, 32, 0);
        });
        var t = Objective("Socket", new Vector3(31, 0, 0), "D");
        Assert.Equal(LinkAt(0), t.Transform.Position);

        // From B the answer must be B's own exit at cell 12, not the exit of A that was chosen
        // before.
        G.Line.mainObj!.Transform.Position = new Vector3(11, 0, 0);
        t.OnAreaChange(G.Area, AreaNamed("B"));
        Assert.Equal(LinkAt(12), t.Transform.Position);
    }

    [Fact]
    public void Areas_searched_from_an_earlier_exit_are_not_searched_again_and_an_unreachable_objective_stays_put()
    {
        // B -> C is the only way on, and it is left out of tracking: from B nothing reaches D
        Build(g => g.Link(11, 0, MathX.Up, 21, 0));
        // Both exits of B are flagged, since either one alone would still lead to C and on to D.
        foreach (var l in G[12, 0].SceneObject.GetComponents<SlotLink>()) l.ignore_tracking = true;
        foreach (var l in G[11, 0].SceneObject.GetComponents<SlotLink>()) l.ignore_tracking = true;
        var t = Objective("Socket", new Vector3(31, 0, 0), "D");
        // A spot away from the cells, so that any move made by the failed search would show.
        var before = t.Transform.Position = new Vector3(-4, -4, 0);

        t.OnAreaChange(G.Area, AreaNamed("B"));

        Assert.Equal(before, t.Transform.Position);
        Assert.True(LogSink.Contains(Track.Unreachable, LogLevel.Info));
        // from A, the walk through B takes the queued links whatever their flag, and reaches D
        t.OnAreaChange(null, G.Area);
        Assert.Equal(LinkAt(2), t.Transform.Position);
        Assert.Null(Track.Search(AreaNamed("D"), G.Area, null)); // no way back
    }

    [Theory]
    [InlineData(true, "priority")]
    [InlineData(false, "search")]
    public void A_link_kept_for_an_active_quest_wins_only_for_an_objective_in_this_scene(bool same_scene, string expected)
    {
        // The kept link leads to D, which has no exits, so a search for C can never settle on cell
        // 0. Only the quest priority can put the track there; the search gives cell 2.
        Build(g => g.Link(0, 0, MathX.Left, 30, 0).SceneObject.AddComponent<LinkQuestPriority>().quest = "Bring");
        G[0, 0].SceneObject.AddComponent<LinkScenePriority>().scene_name = "lake";
        StoryLayer.System.Quests.SetState("Bring", QuestState.Active);
        var t = Objective("Socket", new Vector3(21, 0, 0), "C", scene: same_scene ? null : "lake");

        t.OnAreaChange(null, G.Area);

        // for an objective in another scene the kept link is passed over and the search answers
        Assert.Equal(expected == "priority" ? LinkAt(0) : LinkAt(2), t.Transform.Position);
    }

    [Fact]
    public void An_objective_in_another_scene_is_reached_through_the_link_toward_that_scene()
    {
        Build(g =>
        {
            var out_link = g.Link(22, 0, MathX.Up, 0, 0);
            out_link.scene = "scenes/demo/lake.json";
            g[22, 0].SceneObject.AddComponent<LinkScenePriority>().scene_name = "lake";
        });
        // Built by hand because Objective needs an area of this scene as the parent's home, and
        // the pier lies in none.
        var parent = new SceneObject("Pier");
        var obj = Child(parent, "Track");
        obj.SetActive(false);
        var t = obj.AddComponent<Track>();
        t.scene_name = "lake";
        t.area_name = "Pier End";
        obj.SetActive(true);

        // From A the track sits on the first step towards C, where the link to the lake is.
        Assert.Equal(LinkAt(2), t.Transform.Position);
        t.OnAreaChange(null, AreaNamed("C")); // the scene link's own area: the track sits on it
        Assert.Equal(LinkAt(22), t.Transform.Position);
    }

    [Fact]
    public void An_area_of_this_scene_named_like_the_objectives_area_elsewhere_hides_the_marker_with_one_warning()
    {
        Build();
        var parent = new SceneObject("Pier");
        var obj = Child(parent, "Track");
        obj.SetActive(false);
        var t = obj.AddComponent<Track>();
        t.scene_name = "lake";
        t.area_name = "A"; // the lake has an "A" too, and no link here leads to the lake
        obj.SetActive(true);
        Frame();

        Assert.True(t.unreachable);
        Assert.False(Tracker.Transform.GetChild(1).SceneObject.ActiveSelf);
        // A second area change with the same outcome must add no further warning, hence the Single
        // below.
        t.OnAreaChange(null, G.Area);
        Assert.Single(LogSink.Messages(LogLevel.Warning), m => m.Contains(Track.Unreachable));
    }

    [Fact]
    public void A_point_naming_a_missing_area_reports_its_scene_and_object_and_changes_no_quest()
    {
        Build();
        var before = StoryLayer.System.SaveState.Get();
        var t = Objective("Lost Thing", new Vector3(1, 0, 0), "A");
        // Renamed only after the track became active with a valid area, so the single error
        // expected below comes from the OnAreaChange call.
        t.area_name = "Nowhere";

        t.OnAreaChange(null, G.Area);

        var error = Assert.Single(LogSink.Messages(LogLevel.Error));
        Assert.Contains("objective 'A/Lost Thing/Track'", error);
        Assert.Contains("names the area 'Nowhere'", error);
        Assert.Equal(before, StoryLayer.System.SaveState.Get());
    }

    [Fact]
    public void Tracks_whose_parents_share_a_name_share_one_marker_and_a_destroyed_objective_loses_it()
    {
        Build();
        var first = Objective("Flower", new Vector3(1, 0, 0), "A");
        Objective("Flower", new Vector3(2, 0, 0), "A");
        Objective("Stone", new Vector3(2, 0, 0), "A");

        // Three children are the template, one marker for both Flower tracks and one for Stone.
        Assert.Equal(3, Tracker.Transform.ChildCount);
        Assert.Equal(new[] { "Flower", "Stone" }, Tracker.track_list.Select(t => t.Transform.Parent!.Name));

        // The second Flower object stays in the scene, yet only Stone's marker is expected to
        // remain.
        SceneObject.Destroy(first.Transform.Parent!.SceneObject);
        Frames(2);
        Assert.Equal(new[] { "TRACKING -> Stone" }, Tracker.Transform.Children.Skip(1).Select(c => c.Name));
    }
}
