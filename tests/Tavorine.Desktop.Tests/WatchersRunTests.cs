using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Desktop;
using Tavorine.Level.Creatures;
using Tavorine.Platform;
using Tavorine.Shell.Flow;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The Square's watchers and the Snug beside it, played headless and seeded from the garden: a tuft cut and grown
/// back, the gossips brought together, every tuft cut and the badger out, then west into the Snug (the planks over
/// the crack, the shy one seen and later caught, the candle, the bird, the mouse, the eyes, the lump) and back.
/// </summary>
public class WatchersRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("watchers-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private static string Steps(string dir, int n, int wait = 15) => string.Concat(Enumerable.Repeat($",{dir},wait:{wait}", n));

    // in at the west door (140, -12): up out of the footman's row, east along row -11 to (145, -11), down twice beside
    // the shears, one push cuts the east tuft; up and east to above the first gossip (146, -13), talk to her; east to
    // above the second (148, -13), talk to her: the first comes over. The tuft has grown back meanwhile and the
    // shears sit beside it again.
    private const string CutOneAndTalk = Square + ",up,wait:15,right,wait:15,right,wait:15,right,wait:15,right,wait:15,right,wait:15,down,wait:20,down,wait:20,left,wait:20"
        + ",up,wait:15,right,wait:15,right,wait:15,down,wait:20,right,wait:15,right,wait:15,down,wait:90";

    private const string Square = SquareRunTests.GardenToSquare;

    // back west above the shears, down beside them and three pushes west: every tuft goes, the badger comes out
    private const string CutAll = ",left,wait:15,left,wait:15,left,wait:15,down,wait:20,left,wait:20,left,wait:20,left,wait:40";

    // down into the bottom row and west through the door S into the Snug's entry (137, -14)
    private const string IntoTheSnug = ",down,wait:20,left,wait:20,left,wait:20,left,wait:60";

    // down into the crack's row and east twice round its wrap: the planks slide onto the crack
    private const string Planks = ",down,wait:20,right,wait:20,right,wait:60";

    // up the west column, east under the shy one's row (the candle's row slides: it goes out), up beside it: it sees
    // her and ducks, and a bump does nothing; up and east to the far corner (the bird flies off), over five cells
    // away: it comes out; back west along the top row and down onto it unseen: caught
    private static readonly string Shy = ",up,wait:15,up,wait:15,up,wait:15,right,wait:20,up,wait:30,left,wait:20,up,wait:15"
        + Steps("right", 5) + ",wait:60" + Steps("left", 6) + ",down,wait:30";

    // down the west column to the mouse's row, west beside its hole (it hides), east away (it peeks out again later);
    // then down and east to the entry, and east back into the Square
    private static readonly string MouseAndBack = ",down,wait:15,down,wait:15,down,wait:15,left,wait:40,right,wait:360,down,wait:15"
        + Steps("right", 6) + ",right,wait:60";

    /// <summary>Notes from inside the run what the watchers did.</summary>
    public sealed class Watch : Component
    {
        public readonly List<string> gardener = new();
        public bool regrew, eyesOn, shyDucked, shyOut, mouseHid, mouseBack, lumpGone, candleOut, birdGone, columns, hill;
        public int maxAnts, pairs;
        private Area? _last;
        private bool _cutOnce;

        protected override void OnFrame()
        {
            var area = Area.active_area;
            var g = SceneQuery.FindFirst<Gardener>();
            if (area != _last && area != null && area.SceneObject.Name == "Square" && g != null)
                gardener.Add($"{g.Transform.Position.X:0},{g.Transform.Position.Y:0}");
            _last = area;

            var hair = SceneQuery.FindFirst<HairRegen>();
            if (hair != null)
            {
                bool anyCut = hair.hairs.Any(h => !h.SceneObject.ActiveSelf);
                if (anyCut) _cutOnce = true;
                else if (_cutOnce) regrew = true;
            }
            var gate = SceneQuery.FindFirst<GossipGate>(includeInactive: true);
            if (gate != null) pairs = gate.current_pairs;
            maxAnts = Math.Max(maxAnts, SceneQuery.FindAll<Ants>().Length);

            eyesOn |= SceneQuery.FindFirst<FollowEyes>() is { eyes_on: true };
            var shy = SceneQuery.FindFirst<HiddenChar>(includeInactive: true);
            if (shy != null)
            {
                shyDucked |= shy.hidden;
                shyOut |= shyDucked && !shy.hidden && !shy.released;
            }
            foreach (var h in SceneQuery.FindAll<HideOnApproach>(includeInactive: true))
            {
                if (!h.can_return || h.hide == null || h.mask == null) continue;
                if (Vector3.Distance(h.hide.Transform.Position, h.mask.Transform.Position) < 0.01f) mouseHid = true;
                else if (mouseHid && Vector3.Distance(h.hide.Transform.Position, h.initial_position) < 0.01f) mouseBack = true;
            }
            birdGone |= SceneQuery.FindFirst<BirdHide>(includeInactive: true) is { SceneObject.ActiveSelf: false };
            candleOut |= SceneQuery.FindFirst<Candle>() is { light_effect.ActiveSelf: false };
            lumpGone |= SceneQuery.FindFirst<DissolveAfterMovements>(includeInactive: true) is { SceneObject.ActiveSelf: false };
            var crossing = SceneQuery.FindFirst<Ants2>();
            if (crossing != null)
            {
                columns |= crossing.raft_1!.GetComponent<AntsShow>()!.showing && crossing.raft_2!.GetComponent<AntsShow>()!.showing;
                hill |= crossing.checkpoint_1!.ActiveSelf;
            }
        }
    }

    private (JsonElement Dump, Watch Seen) Play(string input)
    {
        var dump = Path.Combine(_dir, "w.json");
        var trace = Path.Combine(_dir, "w.txt");
        Watch? seen = null;
        int code = Runner.Run(["--headless", "--seed", "8", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/village.json",
            "--input", input, "--dump", dump, "--trace", trace], ctx =>
        {
            GameBoot.Start(ctx);
            var o = new SceneObject("watchers watch");
            SceneFlow.KeepAlive(o);
            seen = o.AddComponent<Watch>();
        }, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.DoesNotContain(File.ReadAllLines(trace), l => l.Contains("WARNING") || l.Contains("ERROR"));
        return (JsonDocument.Parse(File.ReadAllText(dump)).RootElement, seen!);
    }

    private static string? At(JsonElement root, int x, int y) =>
        root.GetProperty("cells").EnumerateArray().Single(c => c.GetProperty("x").GetInt32() == x && c.GetProperty("y").GetInt32() == y)
            .TryGetProperty("content", out var c) ? c.GetString() : null;

    [Fact]
    public void In_the_square_a_cut_tuft_grows_back_the_gossips_pair_and_the_last_tuft_frees_the_badger()
    {
        var (root, seen) = Play(CutOneAndTalk + CutAll);
        Assert.True(seen.regrew, "no tuft grew back");
        Assert.Equal(1, seen.pairs);
        Assert.Equal("Gossip (Ama)", At(root, 147, -13)); // she came over beside the other
        Assert.Equal("Gossip (Beli)", At(root, 148, -13));
        Assert.Equal("Badger", At(root, 141, -13));
        Assert.DoesNotContain(root.GetProperty("cells").EnumerateArray(), c => c.TryGetProperty("content", out var n) && n.GetString() == "Hair");
        Assert.True(seen.maxAnts > 3, $"the ants' trail is {seen.maxAnts} long");
    }

    [Fact]
    public void Through_the_snug_every_one_of_its_creatures_answers_her_and_the_gardener_has_moved_when_she_is_back()
    {
        var (root, seen) = Play(CutOneAndTalk + CutAll + IntoTheSnug + Planks + Shy + MouseAndBack);
        var hero = root.GetProperty("hero");
        Assert.Equal(("Square", 140, -14), (root.GetProperty("area").GetString(), hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Plank", At(root, 133, -15));
        Assert.Equal("Plank", At(root, 134, -15));
        Assert.True(seen.columns, "the ant columns never crossed");
        Assert.True(seen.hill, "the anthill never showed");
        Assert.True(seen.shyDucked && seen.shyOut, $"ducked {seen.shyDucked}, came out {seen.shyOut}");
        Assert.DoesNotContain(root.GetProperty("cells").EnumerateArray(), c => c.GetProperty("x").GetInt32() is >= 128 and <= 137
            && c.TryGetProperty("content", out var n) && n.GetString() == "Shy One"); // caught: out of the Snug's play
        Assert.True(seen.candleOut, "the candle stayed lit");
        Assert.True(seen.birdGone, "the bird stayed");
        Assert.True(seen.mouseHid && seen.mouseBack, $"hid {seen.mouseHid}, back {seen.mouseBack}");
        Assert.True(seen.eyesOn, "the eyes never followed her");
        Assert.True(seen.lumpGone, "the lump never crumbled");
        Assert.Equal(2, seen.gardener.Count);
        Assert.NotEqual(seen.gardener[0], seen.gardener[1]);
    }
}
