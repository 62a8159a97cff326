/*
 * Covers two creatures that react to the hero's finished moves. A HairRegen lets cut hairs grow
 * back after quiet moves and frees an animal once all are cut; a HiddenChar ducks when the hero
 * comes into its sight. Hairs and Shyness build the rooms, finding their contents by the names the
 * legend letters give them, and run a frame once the fields are set. Tests then cut or place
 * contents, step the hero with StepAndSettle and read state, positions and played sounds.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class HiddenAnimalTests : MoveTest
{
    /// <summary>
    /// The three growth stages have different sounds, so that counting the plays of one tells which
    /// stage was reached.
    /// </summary>
    private const string Grow1 = "event:/SFX/key_1", Grow2 = "event:/SFX/key_2", Grow3 = "event:/SFX/key_3";
    private const string Back = "event:/SFX/switch_on", Freed = "event:/SFX/puzzle_completed", Hide = "event:/SFX/talk";

    private static string At(Transform t) => $"{t.Position.X:0},{t.Position.Y:0}";

    // ---- hair ----

    /// <summary>'h' a hair (a pillar named Hair); the animal waits in a holder off the grid; the eyes sit on a hair.</summary>
    private static readonly Dictionary<char, LegendEntry> Hairy = new(Legend)
    {
        ['h'] = new(Content: "templates/contents/pillar", SetUp: c => c.SceneObject.Name = "Hair"),
    };

    /// <summary>
    /// Hairs run from left to right, and from top to bottom within a column. The digits in the
    /// regrowth cases and the fixed indexes in the tests rely on that order.
    /// </summary>
    private sealed record Fur(TestGrid G, HairRegen Regen, Contenido[] Hairs, Contenido Animal);

    /// <summary>
    /// Builds the room, then the holder with its switched-off animal, then the HairRegen that ties
    /// them together. The holder stands at (40, 40) so that the animal is on no cell until it is
    /// freed.
    /// </summary>
    private Fur Hairs(bool eyes, params string[] rows)
    {
        var g = new TestGrid().AddArea("Meadow", rows, legend: Hairy).Start();
        var hairs = g.Cells.Select(s => s.myContenido).Where(c => c.IsAlive() && c!.SceneObject.Name == "Hair")
            .OrderBy(c => c!.Transform.Position.X).ThenByDescending(c => c!.Transform.Position.Y).ToArray();
        var holder = new SceneObject("Animal holder");
        holder.Transform.Position = new Vector3(40, 40, 0);
        var animal = Templates.Instantiate("templates/contents/box", holder.Transform.Position, 0f, holder.Transform).GetComponent<Contenido>()!;
        animal.SceneObject.Name = "Animal";
        animal.SceneObject.SetActive(false);
        var regenObj = new SceneObject("Hidden animal");
        var regen = regenObj.AddComponent<HairRegen>();
        regen.hairs = hairs!;
        regen.animal_parent = holder.AddComponent<ReturnContenidoChild>();
        regen.hair_grow1 = Grow1;
        regen.hair_grow2 = Grow2;
        regen.hair_grow3 = Grow3;
        regen.hair_back = Back;
        regen.hair_cut_complete = Freed;
        if (eyes)
        {
            var e = new SceneObject("Eyes");
            // The renderer goes on a child of the eyes, not on the eyes object itself.
            new SceneObject("look").AddComponent<SpriteRenderer>().Transform.SetParent(e.Transform, keepWorld: false);
            regen.eyes = e;
        }
        Frame();
        return new Fur(g, regen, hairs!, animal);
    }

    /// <summary>
    /// Gives one number per hair, in the order of the indicators, with trailing zeros dropped: a
    /// half-grown one reads 0.5 and an idle one 0.
    /// </summary>
    private static string Scales(HairRegen r) => string.Join(" ", r.regen_transforms.Select(t => $"{t.Transform.LocalScale.X:0.##}"));

    /// <summary>
    /// The move right after a cut does not count as quiet, so one cut reads 4, then 3, 2, 1, and
    /// the fourth quiet move brings the hair back and resets the count to 4. In the third case the
    /// cut of hair 1 also sets hair 0 back: both have then had two quiet moves, which gives 0.5
    /// each.
    /// </summary>
    public static TheoryData<string, string, string, string> Regrowth => new()
    {
        // the case; per move: the hair cut before it (0-2) or '.' for none; current_count after each move;
        // the indicator scales at the end
        { "one cut, then quiet: back on the fourth quiet move", "0....", "4 3 2 1 4", "0 0 0" },
        { "a cut on every move keeps the count at four", "012", "4 4 4", "0 0 0" },
        { "a new cut restarts the countdown", "0..1..", "4 3 2 4 3 2", "0.5 0.5 0" },
        { "nothing cut: nothing counts", "...", "4 4 4", "0 0 0" },
    };

    [Theory]
    [MemberData(nameof(Regrowth))]
    public void Cut_hairs_grow_back_over_four_quiet_moves_and_each_new_cut_restarts_the_count(string name, string cuts, string counts, string scales)
    {
        var f = Hairs(false, "hhh.", "...H");
        var seen = new List<int>();
        foreach (char ch in cuts)
        {
            // A digit is the index of the hair to cut before the move.
            if (ch != '.') f.Hairs[ch - '0'].EliminarContenido();
            StepAndSettle(f.G, seen.Count % 2 == 0 ? "up" : "down"); // the hero's own column: no hair moves
            seen.Add(f.Regen.current_count);
        }
        // Gives the indicators time to reach their final scale before it is read.
        Seconds(0.5f);
        Assert.True(counts == string.Join(" ", seen), $"{name}: {string.Join(" ", seen)}");
        Assert.True(scales == Scales(f.Regen), $"{name}: scales {Scales(f.Regen)}");
    }

    [Fact]
    public void The_indicators_grow_a_quarter_a_quiet_move_with_their_sounds_and_the_hairs_come_back_onto_their_cells()
    {
        var f = Hairs(false, "hhh.", "...H");
        f.Hairs[0].EliminarContenido();
        f.Hairs[2].EliminarContenido();
        // This move takes in the cuts and grows nothing; the three in the loop are the quiet ones.
        StepAndSettle(f.G, "up");
        var expected = new[] { ("0.25", Grow1), ("0.5", Grow2), ("0.75", Grow3) };
        for (int i = 0; i < 3; i++)
        {
            // The list of played sounds keeps growing, so the plays are counted before and after
            // the move. Hair 1 is uncut, which is why its scale stays 0 and two plays are added,
            // not three.
            int before = OneShots().Count(s => s == expected[i].Item2);
            StepAndSettle(f.G, i % 2 == 0 ? "down" : "up");
            Seconds(0.4f);
            Assert.Equal($"{expected[i].Item1} 0 {expected[i].Item1}", Scales(f.Regen));
            Assert.Equal(before + 2, OneShots().Count(s => s == expected[i].Item2)); // one play for each cut hair
        }
        // The fourth quiet move completes the regrowth: the indicators go back to 0 and the hairs
        // take their cells again.
        StepAndSettle(f.G, "down");
        Assert.Contains(Back, OneShots());
        Assert.Equal("0 0 0", Scales(f.Regen));
        foreach (var h in f.Hairs)
        {
            Assert.True(h.SceneObject.ActiveSelf);
            Assert.Same(h, SlotUtils.GetSlot(h.Transform.Position)!.myContenido);
        }
        Assert.Equal(3, f.Regen.enable_count);
    }

    [Fact]
    public void A_content_on_a_cut_hairs_cell_is_pushed_to_the_nearest_free_cell_when_it_grows_back()
    {
        var f = Hairs(false, "hh..", "...H");
        f.Hairs[0].EliminarContenido();
        var box = Templates.Instantiate("templates/contents/box", new Vector3(0, 0, 0), 0f, null).GetComponent<Contenido>()!;
        f.G[0, 0].AsignarContenido(box);
        // Five moves are one that takes in the cut and four quiet ones, so the hair returns on the
        // last, while the box still stands on its cell.
        for (int i = 0; i < 5; i++) StepAndSettle(f.G, i % 2 == 0 ? "up" : "down");
        Assert.Same(f.Hairs[0], f.G[0, 0].myContenido);
        Assert.Equal("0,-1", At(box.Transform)); // right is a hair, down is free
        Assert.Same(box, f.G[0, -1].myContenido);
    }

    [Fact]
    public void With_no_free_cell_for_what_stands_on_it_a_hair_stays_cut_and_the_count_starts_again()
    {
        var f = Hairs(false, "hhP", "HBB");
        f.Hairs[0].EliminarContenido();
        var box = Templates.Instantiate("templates/contents/box", new Vector3(0, 0, 0), 0f, null).GetComponent<Contenido>()!;
        f.G[0, 0].AsignarContenido(box);
        // With the box on the cut hair's cell, all six cells are taken and stay so while her row
        // turns. The count runs 4, 3, 2, 1; on the fifth move the hair finds no room for the box,
        // stays off and the count is back at 4.
        for (int i = 0; i < 5; i++) StepAndSettle(f.G, "right"); // her full row wraps round itself
        Assert.False(f.Hairs[0].SceneObject.ActiveSelf);
        Assert.Same(box, f.G[0, 0].myContenido);
        Assert.Equal(4, f.Regen.current_count); // a new round begins
        StepAndSettle(f.G, "right");
        Assert.Equal(3, f.Regen.current_count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cutting_the_last_hair_frees_the_animal_under_the_eyes_or_where_the_last_hair_was(bool eyes)
    {
        var f = Hairs(eyes, "hhh.", "...H");
        int cut = 0;
        // Counts how often the event fires: once in the whole test, when the last hair is gone,
        // not once per hair.
        f.Regen.OnHairCut.AddListener(() => cut++);
        if (eyes)
        {
            var first = f.Regen.hair_eyes!;
            Assert.Equal(first.Transform.Position, f.Regen.eyes!.Transform.Position);
            first.GetComponent<Contenido>()!.EliminarContenido();
            StepAndSettle(f.G, "up");
            Assert.NotSame(first, f.Regen.hair_eyes); // the eyes moved to a hair still there
            Assert.True(f.Regen.hair_eyes!.ActiveSelf);
            Assert.Equal(f.Regen.hair_eyes.Transform.Position, f.Regen.eyes.Transform.Position);
            Assert.True(Engine.Tweening.Tweens.IsTweening(f.Regen.eyes_renderer!), "the eyes did not fade in");
        }
        // With eyes one hair is already gone and two are left; without them all three are. All but
        // one are cut here, and the next move lets the eyes settle on the one that stays.
        var last = f.Hairs.Where(h => h.SceneObject.ActiveSelf).ToArray();
        foreach (var h in last.Take(last.Length - 1)) h.EliminarContenido();
        StepAndSettle(f.G, "down");
        var final = last[^1];
        // Read before the last cut, because the eyes are switched off when the animal is freed.
        // The expected position below takes only x and y from here and sets z to 0.
        var at = eyes ? f.Regen.eyes!.Transform.Position : final.Transform.Position;
        final.EliminarContenido();
        StepAndSettle(f.G, "up");
        Assert.Equal(1, cut);
        Assert.True(f.Animal.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(at.X, at.Y, 0), f.Animal.Transform.Position);
        Assert.Same(f.Animal, SlotUtils.GetSlot(at)!.myContenido);
        Assert.Contains(Freed, OneShots());
        Assert.False(f.Regen.SceneObject.ActiveSelf);
        if (eyes) Assert.False(f.Regen.eyes!.ActiveSelf);
    }

    [Fact]
    public void Completing_at_once_cuts_every_hair_and_frees_the_animal()
    {
        var f = Hairs(true, "hhh.", "...H");
        var eyesAt = f.Regen.eyes!.Transform.Position;
        // Works without a move: hairs, animal and the object itself are checked straight after the
        // call. The later move shows that no hair grows back afterwards.
        f.Regen.DiscreteComplete();
        Assert.All(f.Hairs, h => Assert.False(h.SceneObject.ActiveSelf));
        Assert.Equal(eyesAt, f.Animal.Transform.Position);
        Assert.False(f.Regen.SceneObject.ActiveSelf);
        StepAndSettle(f.G, "up"); // nothing more at the next move
        Assert.All(f.Hairs, h => Assert.False(h.SceneObject.ActiveSelf));
    }

    // ---- the shy character ----

    /// <summary>'s' the shy character (a box named Shy), looking right unless told otherwise.</summary>
    private static readonly Dictionary<char, LegendEntry> Shy = new(Legend)
    {
        ['s'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Shy"),
    };

    /// <summary>
    /// Adds the HiddenChar to the content named Shy, so it moves with that content. The alert and
    /// the basket start switched off, which lets a test see the alert come on.
    /// </summary>
    private (TestGrid G, HiddenChar Shy) Shyness(Vector2 looking, params string[] rows)
    {
        var g = new TestGrid().AddArea("Snug", rows, legend: Shy).Start();
        var c = g.Cells.Select(s => s.myContenido).First(x => x.IsAlive() && x!.SceneObject.Name == "Shy")!;
        var shy = c.SceneObject.AddComponent<HiddenChar>();
        shy.looking_direction = looking;
        SpriteRegistry.TryGet("village-hog", out var right);
        SpriteRegistry.TryGet("village-folk", out var down);
        shy.looking_right = right;
        shy.looking_down = down;
        shy.hide_sfx = Hide;
        var alert = new SceneObject("Alert");
        alert.AddComponent<SpriteRenderer>();
        alert.SetActive(false);
        shy.alert_icon = alert;
        var basket = new SceneObject("Basket");
        basket.SetActive(false);
        shy.basket_animation = basket;
        Frame();
        return (g, shy);
    }

    /// <summary>
    /// The sight is judged from where the hero ends up. In the first case she goes from (2, -1) to
    /// (2, 0), two cells right of it; in the third the box at (1, 0) is met first. In the fifth she
    /// steps from (0, -2) to (1, -2), out of the column it looks down, while in the sixth the same
    /// step brings her two cells below it.
    /// </summary>
    public static TheoryData<string, string[], string, string, bool> Sights => new()
    {
        // the case, the room, the hero's move, the sight, whether it ducks
        { "two cells ahead in its sight: it ducks", new[] { "s...", "..H." }, "up", "right", true },
        { "three cells ahead: too far", new[] { "s...", "...H" }, "up", "right", false },
        { "a content between: hidden from it", new[] { "sB..", "..H." }, "up", "right", false },
        { "beside it but behind its back", new[] { ".s..", "H..." }, "up", "right", false },
        { "looking down, she comes into its column", new[] { "s...", "....", "H..." }, "right", "down", false },
        { "looking down, two cells below: it ducks", new[] { ".s..", "....", "H..." }, "right", "down", true },
        { "looking left, two cells to its left: it ducks", new[] { "..s.", "H..." }, "up", "left", true },
    };

    [Theory]
    [MemberData(nameof(Sights))]
    public void The_shy_character_ducks_when_the_hero_is_first_in_its_sight_and_within_two_cells(string name, string[] rows, string move, string sight, bool ducks)
    {
        var (g, shy) = Shyness(sight switch { "right" => Vector2.UnitX, "left" => -Vector2.UnitX, _ => -Vector2.UnitY }, rows);
        Assert.Equal(sight == "left", shy.myRenderer!.FlipX); // looking left is the right look turned over
        StepAndSettle(g, move);
        Assert.True(ducks == shy.hidden, name);
        Assert.Equal(ducks, shy.myAlert!.ActiveSelf);
        Assert.Equal(ducks, OneShots().Contains(Hide));
    }

    [Fact]
    public void Ducked_it_shows_the_alert_a_moment_and_comes_out_only_once_the_hero_is_over_five_cells_away()
    {
        var (g, shy) = Shyness(Vector2.UnitX, "s.H.....", "........");
        var look = shy.myRenderer!;
        var lookingSprite = look.Sprite;
        // She starts in its sight, but it looks only when a move ends, so she steps out to (2, -1)
        // and back to (2, 0) to make it duck.
        StepAndSettle(g, "down");
        StepAndSettle(g, "up"); // back beside it, in its sight
        Assert.True(shy.hidden);
        Assert.Same(shy.regular_sprite, look.Sprite);
        Seconds(0.5f);
        Assert.False(shy.myAlert!.ActiveSelf);
        for (int i = 0; i < 3; i++) StepAndSettle(g, "down"); // she wraps back round her column, out of its sight
        Assert.True(shy.hidden); // still within five
        // Four steps along the lower row take her from x 2 to x 6, past the five-cell limit, and
        // it shows the sprite it had before ducking again.
        StepAndSettle(g, "right");
        StepAndSettle(g, "right");
        StepAndSettle(g, "right");
        StepAndSettle(g, "right"); // (6, ...) : more than five away
        Assert.False(shy.hidden);
        Assert.Same(lookingSprite, look.Sprite);
    }

    public static TheoryData<string, string[], bool, bool, bool> Catches => new()
    {
        // the case, the room, ducking, cannot be hit, whether it is caught
        { "right beside it, not ducking", new[] { "Hs.." }, false, false, true },
        { "ducking", new[] { "Hs.." }, true, false, false },
        { "cannot be hit", new[] { "Hs.." }, false, true, false },
        { "two cells away", new[] { "H.s." }, false, false, false },
    };

    /// <summary>
    /// It looks down in a one-row room, so it does not see her, and the two flags are set by hand.
    /// Release alone then decides: a catch fires the event once, switches object and component off
    /// and empties the cell, and a miss changes none of these.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catches))]
    public void It_is_caught_only_while_not_ducking_and_with_the_hero_beside_it(string name, string[] rows, bool ducking, bool cantHit, bool caught)
    {
        var (g, shy) = Shyness(-Vector2.UnitY, rows);
        shy.hidden = ducking;
        shy.cant_hit = cantHit;
        int bumped = 0;
        shy.OnBumpInto.AddListener(() => bumped++);
        shy.Release();
        Assert.True(caught == shy.released, name);
        Assert.Equal(caught ? 1 : 0, bumped);
        Assert.Equal(!caught, shy.SceneObject.ActiveSelf);
        Assert.Equal(!caught, shy.Enabled);
        if (caught) Assert.Null(g[rows[0].IndexOf('s'), 0].myContenido);
    }

    [Fact]
    public void Carried_round_by_its_line_it_watches_from_the_cell_it_stands_on_now()
    {
        // the row slides right: it wraps round to the front and sees her two cells ahead
        var (g, shy) = Shyness(Vector2.UnitX, ".Hs", "...");
        StepAndSettle(g, "right");
        // It went from (2, 0) round to (0, 0) and she from (1, 0) to (2, 0), the cell it left.
        // Seen from its old cell she would not be ahead of it.
        Assert.Equal("0,0", At(shy.Transform));
        Assert.True(shy.hidden);
    }
}
