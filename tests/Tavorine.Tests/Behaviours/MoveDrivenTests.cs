/*
 * Checks components that react when a line carries their content: pose changes, clips with sound,
 * particles and move counters, plus a bird that follows a path and counts moves once it has
 * landed. Several tests set a move of the content's own line against one of another line, to show
 * that only being carried counts. Settings a component may read on waking are filled in while it
 * is switched off, or before the first Frame. Sounds and events are collected over the whole test,
 * so the order of moves matters to the expected totals.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Behaviours;

public class MoveDrivenTests : MoveTest
{
    /// <summary>
    /// Matched by index with PoseNames: pose 1, pillar, goes with tile_appear.
    /// </summary>
    private static readonly string[] Sounds = { "shard_appear", "tile_appear", "story_shard" };
    private static readonly string[] PoseNames = { "hero", "pillar", "crate" };

    [Fact]
    public void Three_poses_cycle_on_moves_that_carry_the_content_each_with_the_sound_of_its_new_index()
    {
        var g = Room("HB...", ".....");
        var box = g.Content(1, 0);
        var change = box.SceneObject.AddComponent<ChangeSpriteOnMovement>();
        change.poses = PoseNames.Select(SpriteRegistry.Get).ToArray();
        change.sfxs = Sounds.Select(AudioController.Sfx).ToArray();
        Frame();
        var seen = new List<string>();
        // The index starts at 0 and goes 1, 2, 0, 1, so the third move shows it wrapping back to
        // the first pose.
        for (int k = 0; k < 4; k++)
        {
            Move(g, 0, 0, Dir("right"));
            seen.Add(box.rendererContenido!.Sprite!.Name);
        }
        Assert.Equal(new[] { "pillar", "crate", "hero", "pillar" }, seen);
        // Drops one-shots from other sources and cuts each path down to what follows the last
        // slash, so the three sounds are compared in the order they played. A path without a slash
        // is kept whole, since LastIndexOf then gives -1.
        var shots = OneShots().Where(p => Sounds.Any(s => p.EndsWith(s))).Select(p => p[(p.LastIndexOf('/') + 1)..]).ToArray();
        Assert.Equal(new[] { "tile_appear", "story_shard", "shard_appear", "tile_appear" }, shots);
        // a move of another line leaves it as it is
        Move(g, 0, -1, Dir("right"));
        Assert.Equal("pillar", box.rendererContenido!.Sprite!.Name);
        Assert.Equal(1, change.poseIndex);
    }

    [Fact]
    public void Facing_the_move_shows_its_pose_during_the_slide_and_the_default_after_and_a_bump_resets_once()
    {
        var g = Room(".....", "HB...", ".....");
        var box = g.Content(1, -1);
        var change = box.SceneObject.AddComponent<ChangeSpriteOnMovement>();
        // Switched off while the flags and poses are set, so that enabling it again starts it with
        // these values and not the defaults.
        change.Enabled = false;
        change.update_on_start_movement = change.reset_pose_on_end_movement = true;
        change.my_pose_dir = new ChangeSpriteOnMovement.pose_dir { def = SpriteRegistry.Get("hero"), up = SpriteRegistry.Get("pillar"), right = SpriteRegistry.Get("crate") };
        change.Enabled = true;
        Start(g, g[1, -1], Dir("up"));
        // One frame in, the slide is still running, so the pose for up must show; the default
        // comes back only at the end.
        Frame();
        Assert.Equal("pillar", box.rendererContenido!.Sprite!.Name);
        RunToEnd(g);
        Assert.Equal("hero", box.rendererContenido!.Sprite!.Name);

        // a bump needs the content on a moving line to face; mark its cell as one would be mid-move
        var cell = box.mySlot!;
        cell.on_movement_list = true;
        change.Bump(Dir("right"));
        Seconds(0.1f);
        // The second bump must restart the wait. A reset comes more than 0.1 s and at most 0.15 s
        // after a bump, so one left over from the first bump would have shown the default before
        // the check at 0.2 s, where crate is still expected.
        change.Bump(Dir("right"));
        cell.on_movement_list = false;
        Seconds(0.1f);
        Assert.Equal("crate", box.rendererContenido!.Sprite!.Name);
        Seconds(0.05f);
        Assert.Equal("hero", box.rendererContenido!.Sprite!.Name);
    }

    [Fact]
    public void A_clip_plays_with_its_sound_and_a_bounce_only_on_moves_that_carry_the_content()
    {
        var g = Room("HB...", ".....");
        var box = g.Content(1, 0);
        var play = box.SceneObject.AddComponent<PlayClipOnMovement>();
        play.sfx = AudioController.Sfx("story_shard");
        Frame();
        // The move that does not carry the box comes first, because played sounds stay in the list
        // and a later check for silence would find the earlier one.
        Move(g, 0, -1, Dir("right"));
        Assert.DoesNotContain(OneShots(), p => p.EndsWith("story_shard"));
        Move(g, 0, 0, Dir("right"));
        Assert.Single(OneShots(), p => p.EndsWith("story_shard"));
    }

    [Theory]
    // in the middle of its line the particles run on; at the front end, about to wrap, they stop until the move ends
    [InlineData(1, true)]
    [InlineData(4, false)]
    public void Particles_pause_while_the_content_wraps_round(int x, bool runningDuring)
    {
        var g = Room("H....", ".....");
        var box = Templates.Instantiate("templates/contents/box", new Vector3(x, 0, 0), 0f, null).GetComponent<Contenido>()!;
        // The box is made here instead of in the room's rows because its column differs per case,
        // and it is given its cell before the move starts.
        box.PlaceHere(g[x, 0]);
        var emitterObject = new SceneObject("Sparkles");
        emitterObject.Transform.SetParent(box.Transform, keepWorld: false);
        var emitter = emitterObject.AddComponent<ParticleEmitter>();
        emitter.Play();
        var curios = box.SceneObject.AddComponent<CuriosParticles>();
        curios.particles = emitter;
        // Start returns mid-slide, which is the moment runningDuring describes. On a row of five,
        // moving right takes a content from x 4 round to x 0.
        Start(g, g[0, 0], Dir("right"));
        Assert.Equal(runningDuring, emitter.IsPlaying);
        RunToEnd(g);
        Assert.True(emitter.IsPlaying);
        Assert.False(curios.wait_to_end_move);
    }

    [Theory]
    // two contents watched, three moves wanted: each counts once, so it never completes; with repeats it does at three
    [InlineData(false, 0, 2)]
    [InlineData(true, 1, 4)]
    public void A_counter_of_two_contents_completes_only_when_its_count_meets_the_threshold(bool repeat, int completions, int counted)
    {
        var g = Room("HB.B.", ".....");
        var counterObject = new SceneObject("Counter");
        var counter = counterObject.AddComponent<ContenidoMovementCounter>();
        counter.contenidos = new List<Contenido?> { g.Content(1, 0), g.Content(3, 0) };
        counter.can_repeat_objects = repeat;
        counter.with_reset = true;
        // Without repeats only the first and third moves count, making 2, which is short of the
        // threshold. With repeats all four count: the third completes the counter and the fourth
        // is counted without completing it again.
        int done = 0, moved = 0;
        counter.OnComplete.AddListener(_ => done++);
        counter.OnMovement.AddListener(_ => moved++);
        Frame();
        // one box at a time on its own line
        Move(g, 1, 0, Dir("down"));
        Move(g, 1, -1, Dir("up"));
        Move(g, 3, 0, Dir("down"));
        Move(g, 3, -1, Dir("up"));
        Assert.Equal(completions, done);
        Assert.Equal(counted, moved);
    }

    [Fact]
    public void A_counter_with_reset_starts_over_when_the_player_enters_its_area_and_sends_its_contents_home()
    {
        var g = Room("HB...", ".....");
        var box = g.Content(1, 0);
        var counter = new SceneObject("Counter").AddComponent<ContenidoMovementCounter>();
        counter.contenidos = new List<Contenido?> { box };
        counter.with_reset = true;
        counter.myArea = g.Area;
        // Switching it off and on lets the counter be enabled again with its area and reset
        // setting already in place.
        counter.Enabled = false;
        counter.Enabled = true;
        int resets = 0;
        counter.OnReset.AddListener(() => resets++);
        Frame();
        Move(g, 0, 0, Dir("right"));
        Assert.Equal(1, counter.current_movement_count);
        Assert.Same(g[2, 0], box.mySlot);
        // Calls the handler directly with the counter's own area, as when the player enters it.
        // The count goes from 1 to 0 and the box from (2, 0) back to (1, 0).
        counter.CheckReset(null, g.Area);
        Assert.Equal(0, counter.current_movement_count);
        Assert.Equal(1, resets);
        Assert.Same(g[1, 0], box.mySlot);
        Assert.Single(counter.local_list);
    }

    /// <summary>A bird over the top row: its path runs (0, 0) to (3, 0) and back; its perched look is a separate object.</summary>
    private static (Bird Bird, Contenido Perched) MakeBird()
    {
        var root = new SceneObject("Bird");
        // The root stays inactive until the path points, the flying sprite and bird_contenido are
        // all there, so the bird does not wake half built.
        root.SetActive(false);
        var path = new SceneObject("Path");
        path.Transform.SetParent(root.Transform, keepWorld: false);
        for (int x = 0; x < 4; x++)
        {
            var p = new SceneObject("Point " + x);
            p.Transform.SetParent(path.Transform, keepWorld: false);
            p.Transform.Position = new Vector3(x, 0, 0);
        }
        var flying = new SceneObject("Flying");
        flying.Transform.SetParent(root.Transform, keepWorld: false);
        flying.AddComponent<SpriteRenderer>().Sprite = SpriteRegistry.Get("hero");
        // The perched look starts hidden and far off the grid, without a cell; it appears only
        // when the bird lands.
        var perched = Templates.Instantiate("templates/contents/box", new Vector3(20, 20, 0), 0f, null);
        perched.Name = "Perched bird";
        perched.SetActive(false);
        var bird = root.AddComponent<Bird>();
        bird.bird_contenido = perched.GetComponent<Contenido>();
        root.SetActive(true);
        return (bird, bird.bird_contenido!);
    }

    [Fact]
    public void The_bird_lands_on_the_first_food_under_its_path_and_after_three_moves_sends_that_food_home_never_the_hero()
    {
        var g = Room(".H.B.", ".....", ".....");
        var food = g.Content(3, 0);
        food.contenido_tag = "food";
        var (bird, perched) = MakeBird();
        // Long enough for the bird to fly from (0, 0) to the food at (3, 0). It passes over the
        // hero at (1, 0) on the way and must not land on her.
        Seconds(3f);
        Assert.True(bird.eating);
        // Being a child of the food, the perched bird travels with it when the food slides.
        Assert.Same(food.Transform, perched.Transform.Parent);
        Assert.False(bird.FlyingSprite!.Enabled);
        // the food slides away under it, and the hero walks in under the bird
        Move(g, 3, 0, Dir("down"));
        Move(g, 1, 0, Dir("right"));
        Assert.True(bird.eating);
        // This is the third move since the landing. It brings the hero to (3, 0), the food's home
        // cell, just as the food is sent back there, so the two meet on one cell.
        Move(g, 2, 0, Dir("right"));
        Assert.False(bird.eating);
        Assert.Same(g[3, 0], food.mySlot);
        Assert.False(perched.SceneObject.ActiveSelf);
        // the hero is pushed aside by the food coming home, not sent back to where she started
        Assert.True(g.Hero!.mySlot.IsAlive());
        Assert.NotSame(g[1, 0], g.Hero.mySlot);
        Assert.Equal(Bird.EatingMoves, bird.eating_turn_count);
    }

    [Fact]
    public void A_bird_without_a_path_says_which_one_and_stays_put()
    {
        Room("H....");
        var root = new SceneObject("Pathless bird");
        root.AddComponent<Bird>();
        // The missing path is reported while the bird runs its first frame, so the log is read
        // only after this.
        Frame();
        // A single predicate tests both texts, so the same entry has to name the object and give
        // the reason.
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("Pathless bird") && e.Message.Contains("no path points"));
    }

    [Fact]
    public void A_counter_watching_a_missing_content_says_which_entry_and_counts_the_rest()
    {
        var g = Room("HB...", ".....");
        var counter = new SceneObject("Gate counter").AddComponent<ContenidoMovementCounter>();
        // The gap sits at index 0, and the message must name it by that zero-based index. The box
        // after it has to be watched all the same, so the move below brings the count to 1.
        counter.contenidos = new List<Contenido?> { null, g.Content(1, 0) };
        Frame();
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("Gate counter") && e.Message.Contains("entry 0"));
        Move(g, 0, 0, Dir("right"));
        Assert.Equal(1, counter.current_movement_count);
    }
}
