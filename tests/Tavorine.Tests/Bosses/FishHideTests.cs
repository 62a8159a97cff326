/*
 * Drives one FishHide frame by frame through its states: wandering while a camera sees it, turning
 * along a move made from outside, and fleeing for good. Fish builds the fish and, unless told
 * otherwise, a main camera to see it. The tests then move the fish or call OnShow, OnHide and
 * FullyHide themselves, and read the result from its transform and its moving and ignore flags.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Level.Bosses;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>The small fish under the pier: wandering about where it started while seen, turning along a move something else makes, fleeing once.</summary>
public class FishHideTests : GridTest
{
    private static FishHide Fish(Vector3 at, bool seen = true)
    {
        // Being seen depends on this camera: with seen false none is made here, and the fish has
        // nothing to show itself to.
        if (seen)
        {
            var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.OrthographicSize = 6f;
            cam.Transform.Position = new Vector3(0, 0, -10);
        }
        var o = new SceneObject("fish");
        o.Transform.Position = at;
        o.AddComponent<SpriteRenderer>().Sprite = SpriteRegistry.Get("particle-soft");
        return o.AddComponent<FishHide>();
    }

    [Fact]
    public void A_seen_fish_wanders_within_reach_of_where_it_started_and_keeps_to_the_water_plane()
    {
        var f = Fish(new Vector3(1, 2, 0.3f));
        Frame();
        Assert.Equal(new Vector3(1, 2, 0.3f), f.initial_position);
        Assert.InRange(Vector2.Distance(new Vector2(f.current_target_position.X, f.current_target_position.Y), new Vector2(1, 2)), 0f, 1.5f);
        // A set, so a target kept over many frames counts once. The 1200 frames below are 20 s, in
        // which at least three different targets must come up.
        var targets = new HashSet<Vector3> { f.current_target_position };
        float farthest = 0f;
        for (int i = 0; i < 1200; i++)
        {
            Frame();
            targets.Add(f.current_target_position);
            farthest = MathF.Max(farthest, Vector2.Distance(new Vector2(f.Transform.Position.X, f.Transform.Position.Y), new Vector2(1, 2)));
        }
        Assert.True(targets.Count >= 3, $"the fish picked {targets.Count} targets in 20 s");
        Assert.InRange(farthest, 0.05f, 1.2f);       // a target lies at most 1 + 0.125 from the start in each axis' blend
        Assert.Equal(0f, f.Transform.Position.Z);
        // facing where it swims: its up leans toward the target
        var v = f.current_target_position - f.Transform.Position;
        // Near its target the direction is too short to judge by, so the check is left out within
        // 0.3. A dot product of two unit vectors above 0.5 means less than 60 degrees between
        // them.
        if (v.Length() > 0.3f) Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, v.Y, 0)), f.Transform.Up) > 0.5f);
    }

    [Fact]
    public void An_unseen_fish_stays_put()
    {
        var f = Fish(new Vector3(40, 40, 0), seen: false);
        Frame();
        var p = f.Transform.Position;
        Frames(120);
        Assert.Equal(p, f.Transform.Position);
    }

    [Fact]
    public void Moved_by_something_else_it_turns_along_its_way_and_wanders_again_once_it_stops()
    {
        var f = Fish(Vector3.Zero);
        Frame();
        f.Transform.Rotation = 0f;
        // OnShow sets moving, and the flag then lasts as long as each frame finds the fish
        // displaced. The loop carries it 60 x 0.05 = 3 units; the first frame without a
        // displacement clears the flag.
        f.OnShow();
        Assert.True(f.moving);
        var target = f.current_target_position;
        for (int i = 0; i < 60; i++)
        {
            f.Transform.Position += new Vector3(0.05f, 0, 0);   // carried to the right
            Frame();
        }
        Assert.Equal(-90f, f.Transform.Rotation, 0);           // facing right
        Assert.True(f.moving);
        Assert.Equal(target, f.current_target_position);        // no wandering meanwhile
        Frame();                                                // not moved since the last frame
        Assert.False(f.moving);
        f.OnHide();
        Assert.True(f.moving);
    }

    [Fact]
    public void Fleeing_it_swims_off_along_its_up_shrinking_and_fading_then_is_gone_and_ignores_everything_after()
    {
        var f = Fish(Vector3.Zero);
        f.particles_leaving = new SceneObject("bubbles template");
        f.particles_leaving.SetActive(false);
        Frame();
        f.FullyHide();                        // nothing to flee from: nothing happens
        Assert.False(f.ignore);

        f.main_run_from = new SceneObject("boss").Transform;
        // Rotation 0 has its up along +y, so 90 turns it to -x. The flight follows this up, which
        // is why x runs from 0 to about -1 below.
        f.Transform.Rotation = 90f;           // facing left
        f.FullyHide();
        Assert.True(f.ignore);
        f.FullyHide();                        // once only: one cloud of bubbles
        // The copies' names begin with the template's, so the template itself has to be left out
        // of the count.
        Assert.Equal(1, Host.AllObjects(includeInactive: true).Count(o => o.Name.StartsWith("bubbles template") && o != f.particles_leaving));
        // A look midway, with position, scale and alpha all between their end values; at 0.55 s in
        // total the flight is over and the object is switched off.
        Seconds(0.25f);
        Assert.InRange(f.Transform.Position.X, -0.9f, -0.1f);
        Assert.InRange(f.Transform.LocalScale.X, 0.1f, 0.9f);
        Assert.InRange(f.GetComponent<SpriteRenderer>()!.Color.A, 0.1f, 0.9f);
        Seconds(0.3f);
        Assert.False(f.SceneObject.ActiveSelf);
        Assert.InRange(f.Transform.Position.X, -1.01f, -0.95f);   // about one unit along its up

        // Once ignore is set, neither OnShow nor switching the object back on revives the fish.
        f.OnShow();
        Assert.False(f.moving);
        f.SceneObject.SetActive(true);
        var p = f.Transform.Position;
        Frames(30);
        Assert.Equal(p, f.Transform.Position);
    }
}
