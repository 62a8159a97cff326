/*
 * Plays slides on small grids and watches two pieces react: a ball that rolls freely by its own
 * speed, and a bird that flies contents from post to post. The ball tests place one with MakeBall,
 * kick it by a slide or set its speed directly, then read its speed, its position and the hit
 * sounds in the log. The bird tests build posts with Chain, push contents onto them and wait out
 * the flight before asking BirdAt where the bird is. Cells are one unit wide and centred on whole
 * coordinates, so an eight-cell row ends at x 7.5.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>The free-rolling ball and the bird that carries contents along a chain of posts.</summary>
public class BallAndMailTests : MoveTest
{
    /// <summary>
    /// Counts hit sounds through the log, so it depends on the event name that MakeBall gives the
    /// ball.
    /// </summary>
    private int Hits() => LogSink.Messages().Count(m => m.Contains("sounds 'event:/SFX/ball_hit'"));

    /// <summary>
    /// The ball is put together while switched off and turned on last, once its radius, trigger
    /// flag and sound are set. Its first child is the picture, whose rotation the rolling test
    /// reads.
    /// </summary>
    private static Ball MakeBall(float x, float y, float radius = 0.3f)
    {
        var o = new SceneObject("Ball");
        o.SetActive(false);
        o.Transform.Position = new Vector3(x, y, 0);
        new SceneObject("picture").Transform.SetParent(o.Transform, keepWorld: false);
        o.AddComponent<PhysicsBody>();
        var col = o.AddComponent<CircleCollider>();
        col.Radius = radius;
        col.IsTrigger = true;
        var b = o.AddComponent<Ball>();
        b.on_hit_sfx = new SoundEventRef("event:/SFX/ball_hit");
        o.SetActive(true);
        return b;
    }

    [Fact]
    public void A_slide_under_the_ball_kicks_it_friction_slows_it_and_a_second_kick_adds_on()
    {
        var g = Room("........", "........", ".......H");
        var ball = MakeBall(1, -1);
        Frame();
        Move(g, 0, -1, Dir("right"));
        Assert.True(ball.speed.X > 3f && ball.speed.X <= 5f, $"{ball.speed}");
        Assert.True(ball.Transform.Position.X > 1f);
        Assert.NotEqual(0f, ball.Transform.GetChild(0).LocalRotation); // it spins as it rolls
        float before = ball.speed.X;
        // The ball has rolled on by now, so the second slide starts from the cell nearest to it;
        // the speed noted just before shows that the new kick adds to what is left.
        Move(g, (int)MathF.Round(ball.Transform.Position.X), -1, Dir("right"));
        Assert.True(ball.speed.X > before + 2f, $"{ball.speed}");
        Move(g, 7, -2, Dir("up")); // not the ball's line: no kick
        Seconds(6f);
        // The lower bound is above zero on purpose: after six seconds the ball must still be
        // creeping.
        Assert.InRange(ball.speed.Length(), 1e-30f, 0.01f); // slows for ever, never quite to rest
        Assert.InRange(ball.Transform.Position.X, 1f, 7.5f);
    }

    /// <summary>
    /// The starting points lie 0.01 inside an edge, at y 0.5 or x 7.5, so that a single frame of
    /// movement reaches it. The expected signs show which part of the speed turns: (5, 2) at the
    /// top edge keeps its x and flips its y, while (1, 5) at the right edge flips its x and keeps
    /// its y.
    /// </summary>
    public static TheoryData<string, float, float, float, float, int, int> Bounces => new()
    {
        // where the ball is, its speed, the signs of its speed after
        { "grazing the top edge mostly rightwards: the y speed turns", 3f, 0.49f, 5f, 2f, 1, -1 },
        { "head-on into the right edge: rolls back", 7.49f, -1f, 5f, 0f, -1, 0 },
        { "steeply into the right edge: the x speed turns", 7.49f, -1f, 1f, 5f, -1, 1 },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void The_ball_bounces_off_the_cells_edge(string name, float x, float y, float vx, float vy, int sx, int sy)
    {
        Room("........", "........", ".......H");
        var ball = MakeBall(x, y);
        ball.speed = new Vector3(vx, vy, 0);
        Frame();
        Assert.True(MathF.Sign(ball.speed.X) == sx && MathF.Sign(ball.speed.Y) == sy, $"{name}: {ball.speed}");
        Assert.Equal(1, Hits());
    }

    [Fact]
    public void A_slow_bounce_gives_no_feedback_and_a_wall_of_immovable_contents_sends_the_ball_back()
    {
        Room("....P...", "....P...", ".......H");
        // Only 0.001 short of the edge at 7.5, so that even half a unit a second crosses it within
        // the one frame run here.
        var slow = MakeBall(7.499f, -1f);
        slow.speed = new Vector3(0.5f, 0, 0);
        Frame();
        Assert.True(slow.speed.X < 0);
        Assert.Equal(0, Hits());
        var ball = MakeBall(2f, 0f);
        ball.speed = new Vector3(6f, 0, 0);
        // The ball is on its way back when the loop ends, so the turning point is caught by
        // sampling every frame. The immovable content stands at x 4 and its cell begins at 3.5,
        // hence the range up to 3.6.
        float furthest = 0;
        for (int i = 0; i < 40; i++)
        {
            Frame();
            furthest = MathF.Max(furthest, ball.Transform.Position.X);
        }
        Assert.True(ball.speed.X < 0, $"{ball.speed}");
        Assert.InRange(furthest, 3f, 3.6f);
    }

    [Fact]
    public void A_crate_sliding_into_the_ball_knocks_it_away_at_ten()
    {
        var g = Room("B.......", "........", ".......H");
        // The centre at -0.8 with radius 0.45 reaches up to -0.35, past the line at -0.5 between
        // the rows. Lying below the crate, the ball must be thrown downwards as well as to the
        // right.
        var ball = MakeBall(1f, -0.8f, 0.45f); // on the second row, reaching up into the crate's path
        Frame();
        Move(g, 0, 0, Dir("right"));
        Assert.True(ball.speed.X > 0f && ball.speed.Y < 0f, $"the crate did not knock the ball away: {ball.speed}");
        Assert.InRange(ball.speed.Length(), 6f, 10f); // 10 at the knock, less friction since
        Assert.True(Hits() >= 1, string.Join("\n", LogSink.Messages()));
    }

    // the posts of one chain, on the given cells, the bird on the first
    private static BirdMail[] Chain(params (int X, int Y)[] cells)
    {
        // Nothing else links the posts: a shared parent and their order under it make them one
        // chain.
        var parent = new SceneObject("Mail");
        return cells.Select((c, i) =>
        {
            // BirdAt reads the last letter of this name.
            var o = new SceneObject("Post " + (char)('A' + i));
            o.Transform.SetParent(parent.Transform, keepWorld: false);
            o.Transform.Position = new Vector3(c.X, c.Y, 0);
            var m = o.AddComponent<BirdMail>();
            m.with_bird = i == 0;
            return m;
        }).ToArray();
    }

    /// <summary>
    /// Joins the letters of all posts that hold the bird, so no bird gives "" and two give "AB";
    /// comparing with one letter also proves there is exactly one.
    /// </summary>
    private static string BirdAt(BirdMail[] chain) => string.Concat(chain.Where(p => p.with_bird).Select(p => p.SceneObject.Name[^1]));

    [Fact]
    public void The_bird_carries_contents_along_the_chain_and_back_with_the_camera_following()
    {
        var g = Room("B...", "B...", "B...", "...H");
        var crates = new[] { g.Content(0, 0), g.Content(0, -1), g.Content(0, -2) };
        var chain = Chain((1, 0), (1, -1), (1, -2));
        Frame();
        var path = new List<string> { BirdAt(chain) };

        Move(g, 0, 0, Dir("right")); // crate 0 onto A: flies to B
        // Half a second in, the flight is still under way, so the marker must be in the camera's
        // group; three seconds later it must be gone again.
        Seconds(0.5f);
        Assert.Contains(g.Camera.Group, m => m.Target != null && m.Target.Name == BirdMail.MarkerName);
        Seconds(3f);
        Assert.DoesNotContain(g.Camera.Group, m => m.Target != null && m.Target.Name == BirdMail.MarkerName);
        Assert.Same(g[1, -1], crates[0].mySlot);
        path.Add(BirdAt(chain));

        Move(g, 2, -3, Dir("left")); // another line; crate 0 still stands on B, so nothing flies
        // Clears post B, since the next crate has to land there.
        crates[0].MoverDiscreto(g[3, -1]);
        Move(g, 0, -1, Dir("right")); // crate 1 onto B: on to C
        Seconds(3.5f);
        Assert.Same(g[1, -2], crates[1].mySlot);
        path.Add(BirdAt(chain));

        crates[1].MoverDiscreto(g[3, -2]);
        Move(g, 0, -2, Dir("right")); // crate 2 onto C: the chain's end, back to B
        Seconds(3.5f);
        Assert.Same(g[1, -1], crates[2].mySlot);
        path.Add(BirdAt(chain));

        crates[2].MoverDiscreto(g[2, -1]);
        // A slide wraps round the row: crate 0, parked at x 3, came round to x 0 when crate 1 was
        // pushed onto B, so it is the one that arrives now.
        var arriving = g[0, -1].myContenido!;
        Move(g, 0, -1, Dir("right")); // whatever comes onto B goes on back to A
        Seconds(3.5f);
        Assert.Same(g[1, 0], arriving.mySlot);
        path.Add(BirdAt(chain));
        Assert.Equal(new[] { "A", "B", "C", "B", "A" }, path);
        // Any hold the flights put on the player's moves must have been given back.
        Assert.Equal(0, g.Line.movement_block_count);
    }

    /// <summary>
    /// The first value is more than a label: the body compares it with "a villager" to set the tag,
    /// so renaming that row changes what it tests. In the first three rows a second post exists at
    /// (1, -1), and the content must still stay on the first.
    /// </summary>
    [Theory]
    [InlineData("the hero", "H...", "....", true)]
    [InlineData("a villager", "V...", "....", true)]
    [InlineData("a taken destination", "B...", ".P..", true)]
    [InlineData("a chain of one post", "B...", "....", false)]
    public void The_bird_never_carries_characters_waits_for_a_free_destination_and_a_lone_post_does_nothing(string name, string top, string second, bool two)
    {
        var g = Room(top.Replace('V', 'B'), second, "...." + (top.Contains('H') ? "" : ""), top.Contains('H') ? "...." : "...H");
        var c = g.Content(0, 0);
        if (name == "a villager") c.SceneObject.Tag = BirdMail.NpcTag;
        var chain = two ? Chain((1, 0), (1, -1)) : Chain((1, 0));
        Frame();
        Move(g, 0, 0, Dir("right"));
        Seconds(3f);
        Assert.True(c.mySlot == g[1, 0], $"{name}: {c.mySlot?.Transform.Position}");
        Assert.Equal("A", BirdAt(chain));
    }
}
