/*
 * Plays a gathering task of five pieces from the first press to the lifted group, then loads scene
 * files whose piece lists disagree. Charge comes first in each gathering test: it builds the room,
 * fills _group and _punch and routes the conversation and the completion into _said. Gather then
 * advances the task by one piece; a pause follows the third, ContinueGather resumes it, and the
 * fifth starts the closing sequence. Moves held meanwhile show in G.Line.movement_block_count. The
 * load test needs none of this and works on JSON text built by File.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Level.Bosses;
using Tavorine.Shell.Assist;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>A block group gathered piece by piece: the order, the prompts, the conversation, the rope and the closing sequence; and the data a scene must get right.</summary>
public class ChargePunchTests : BlockGroupTest
{
    /// <summary>
    /// Offsets from the hero, one per piece in gathering order. She stands at (2, -1) in this room,
    /// so Places[0] comes to (-2, 1) + (2, -1) = (0, 0) and Places[4] to (4, 0).
    /// </summary>
    private static readonly Vector3[] Places = { V(-2, 1), V(-1, 1), V(0, 1), V(1, 1), V(2, 1) };

    private readonly List<string> _said = new();
    private BreakStatic _group = null!;
    private ChargePunch _punch = null!;

    /// <summary>Five pieces in a row over the hero, gathered left to right; the end of the task lifts the group, as the demo binds it.</summary>
    private List<Contenido> Charge()
    {
        // Columns run along x and rows down along -y: the pieces sit at (0, 0) to (4, 0), the hero
        // at (2, -1).
        Blocks("jjjjj",
               "..H..");
        var pieces = Pieces();
        _group = Group(pieces, keep: false, setUp: g =>
        {
            g.SceneObject.AddComponent<LastHitPosOverwrite>().positions = Places;
            var p = g.SceneObject.AddComponent<ChargePunch>();
            p.all_pieces = pieces.Select(c => (Transform?)c.Transform).ToArray();
            p.amp = 1f;
            var center = new SceneObject("Centre");
            center.Transform.Position = V(2, 3);
            p.center = center.Transform;
            var rope = new SceneObject("Rope").AddComponent<LineRenderer>();
            p.grab_line = rope;
            p.cam = new SceneObject("Charge camera");
            p.cam.SetActive(false);
            var talk = new SceneObject("Mid talk").AddComponent<DialogueTrigger>();
            talk.OnTrigger.AddListener(() => _said.Add("mid"));
            p.convo_mid = talk;
            p.OnComplete.AddListener(() => _said.Add("complete"));
            // Completion reaches the group through this listener, so IsCarried turning true at the
            // end also shows that the event was raised.
            p.OnComplete.AddListener(g.Interaction);
            _punch = p;
        });
        return pieces;
    }

    /// <summary>
    /// One character per piece in list order, 'o' where the prompt is on: "---o-" means that piece
    /// 3 alone invites a press.
    /// </summary>
    private static string Prompts(List<Contenido> pieces) =>
        string.Concat(pieces.Select(p => p.interaction_data!.always_on ? 'o' : '-'));

    /// <summary>The hero interacts with piece <paramref name="with"/> (a fresh press: each piece waits out its own cooldown).</summary>
    private void Gather(List<Contenido> pieces, int with)
    {
        // The wait comes before the press, so the seconds a test counts after Gather run from the
        // press itself.
        Seconds(ContenidoInteraction.Cooldown);
        pieces[with].interaction_data!.Interact();
    }

    [Fact]
    public void Any_piece_gathers_the_next_in_order_its_prompt_moves_on_and_the_conversation_breaks_in_after_the_third()
    {
        var pieces = Charge();
        Assert.Equal("o----", Prompts(pieces));

        // whichever piece she presses, the next of the list joins the carrier
        var with = new[] { 4, 4, 0 };
        for (int k = 0; k < with.Length; k++)
        {
            Gather(pieces, with[k]);
            // A gathered piece is known by its parent, the group's carrier. The indices carried
            // after the three presses are {0}, then {0, 1}, then {0, 1, 2}.
            var carried = Enumerable.Range(0, pieces.Count).Where(i => pieces[i].Transform.Parent == _group.custom_parent);
            Assert.Equal(Enumerable.Range(0, k + 1), carried);
        }
        Assert.Equal("-----", Prompts(pieces));
        Assert.Equal(new[] { "   jj", "..H.." }, Lattice(0, 0, 5, 2));
        Assert.False(_group.IsCarried);

        // The two waits bracket the start of the conversation: nothing at 1.9 s after the third
        // press, "mid" by 2.1 s. The moves are held until then and given back with it, but the
        // prompts stay off until ContinueGather.
        Seconds(1.9f);
        Assert.Empty(_said);
        Assert.Equal(1, G.Line.movement_block_count);
        Seconds(0.2f);
        Assert.Equal(new[] { "mid" }, _said);
        Assert.Equal(0, G.Line.movement_block_count);
        Assert.Equal("-----", Prompts(pieces));

        _punch.ContinueGather();
        Assert.Equal("---o-", Prompts(pieces));
        Gather(pieces, 0);
        Assert.Equal("----o", Prompts(pieces));
        Seconds(BreakStatic.GatherTime + 0.1f);

        // each gathered piece has flown to its own place beside the hero, who stands at (2, -1)
        for (int i = 0; i < 4; i++) Assert.Equal(Places[i] + V(2, -1), pieces[i].Transform.Position);
    }

    [Fact]
    public void The_rope_runs_from_the_centre_through_the_last_two_gathered_and_the_last_piece_closes_the_task_with_the_group_lifted()
    {
        var pieces = Charge();
        var rope = _punch.grab_line!;
        Gather(pieces, 0);
        Seconds(BreakStatic.GatherTime + 0.1f);
        // The rope has three points whatever the count: the centre, the last but one gathered and
        // the last. With a single piece gathered the centre stands in for the missing one, hence
        // V(2, 3) twice; after the second press the points are centre, piece 0, piece 1.
        Assert.Equal(new[] { V(2, 3), V(2, 3), pieces[0].Transform.Position }, rope.Positions.ToArray());
        // Piece 1 is next in line, and its renderer_parent is already off its resting point while
        // it waits to be gathered.
        Assert.NotEqual(Vector3.Zero, pieces[1].renderer_parent!.LocalPosition);
        Gather(pieces, 0);
        Seconds(BreakStatic.GatherTime + 0.1f);
        Assert.Equal(new[] { V(2, 3), pieces[0].Transform.Position, pieces[1].Transform.Position }, rope.Positions.ToArray());

        Gather(pieces, 0);
        Seconds(2.1f);
        _punch.ContinueGather();
        Gather(pieces, 0);
        Gather(pieces, 0);

        Assert.All(pieces, p => Assert.False(p.interaction_data!.can_interact_with_x));
        Assert.True(_punch.cam!.ActiveSelf);
        Assert.Equal(1, G.Line.movement_block_count);
        // Times from the fifth press: the rope is still drawn at 0.95 s and gone at 1.05 s,
        // "complete" is heard by 1.55 s, and the moves come back by 2.65 s. At 1.55 s the group is
        // already carried but the moves are still held, so the end of the task and the release are
        // separate steps.
        Seconds(0.95f);
        Assert.True(rope.Enabled);
        Seconds(0.1f);
        Assert.False(rope.Enabled);
        Assert.DoesNotContain("complete", _said);

        Seconds(0.5f);
        Assert.Equal(new[] { "mid", "complete" }, _said);
        Assert.False(_punch.Enabled);
        Assert.False(_punch.cam.ActiveSelf);
        Assert.True(_group.IsCarried);
        Assert.Equal(1, G.Line.movement_block_count);
        Seconds(1.1f);
        Assert.Equal(0, G.Line.movement_block_count);

        // a group with fixed places stays carried whatever she presses
        Tap();
        Assert.True(_group.IsCarried);
        Assert.Equal(Places[4] + V(2, -1), pieces[4].Transform.Position);
    }

    [Fact]
    public void A_closing_sequence_cut_short_gives_the_moves_back()
    {
        var pieces = Charge();
        for (int i = 0; i < 3; i++) Gather(pieces, 0);
        Seconds(2.1f);
        _punch.ContinueGather();
        Gather(pieces, 0);
        Gather(pieces, 0);
        Assert.Equal(1, G.Line.movement_block_count);

        // Switched off straight after the fifth press, the sequence can't run on to its own
        // release. The count must still return to 0, or the hero would stay unable to move.
        _group.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(0, G.Line.movement_block_count);
    }

    // the least of three windows: a first window may still hold one-off work (a pool growing, code warming up)
    private long SteadyAllocation(int frames = 30)
    {
        // Starts at the largest value so that the first window replaces it. One window without
        // allocation is enough for a result of 0, while work repeated in each frame shows up in
        // all three.
        long least = long.MaxValue;
        using var exact = AllocationCount.Exact();
        for (int w = 0; w < 3; w++)
        {
            long before = AllocationCount.Now;
            Frames(frames);
            least = Math.Min(least, AllocationCount.Now - before);
        }
        return least;
    }

    [Fact]
    public void A_gathering_under_way_and_a_carried_cluster_allocate_nothing_per_frame()
    {
        var pieces = Charge();
        Gather(pieces, 0);
        Seconds(BreakStatic.GatherTime + 0.1f);
        long gathering = SteadyAllocation();
        // Checked after the measurement: piece 1 is still displaced, so the frames counted belong
        // to a gathering in progress and not to an idle group.
        Assert.NotEqual(Vector3.Zero, pieces[1].renderer_parent!.LocalPosition);

        for (int i = 0; i < 2; i++) Gather(pieces, 0);
        Seconds(2.1f);
        _punch.ContinueGather();
        Gather(pieces, 0);
        Gather(pieces, 0);
        // Long enough for the whole closing sequence and the lift, so that the second measurement
        // sees only the carried state.
        Seconds(3f);
        Assert.True(_group.IsCarried);
        long carried = SteadyAllocation();

        Assert.Equal(0, gathering);
        Assert.Equal(0, carried);
    }

    private const string Scene = "scenes/bad_groups.json";

    /// <summary>A room of four pieces in a row and a group whose lists name them by column.</summary>
    private static string File(string pieces, string allPieces, string extra = "") =>
        "{ \"objects\": [ { \"id\": \"carrier\", \"tag\": \"Finish\" }, { \"id\": \"punch\", \"components\": [ "
        + "{ \"type\": \"BreakStatic\", \"fields\": { \"custom_parent\": \"@carrier\", \"pieces\": [" + Refs(pieces, ":Contenido") + "] } }, "
        + "{ \"type\": \"ChargePunch\", \"fields\": { \"all_pieces\": [" + Refs(allPieces, "") + "] } }" + extra + " ] } ], "
        + "\"rooms\": [ { \"id\": \"r1\", \"kind\": \"grid\", \"rows\": [\"jjjj.\", \".....\"], "
        + "\"legend\": { \".\": { \"tiles\": \"data/tiles/grass\" }, \"j\": { \"content\": \"templates/contents/block_piece\" } } } ] }";

    private static string Refs(string columns, string suffix) =>
        string.Join(", ", columns.Select(c => $"\"@r1({c},0)#2{suffix}\""));

    /// <summary>
    /// Name, scene text and the message expected, null where the scene must load. In "0213" against
    /// "0123" the lists first differ at index 1, so the message names piece 1. "012" also differs
    /// in length from the group's four, yet the minimum of 4 is what gets reported. The Replace
    /// must match File's text to the letter, or the carrier stays in and that scene loads without
    /// an error.
    /// </summary>
    public static TheoryData<string, string, string?> Files => new()
    {
        { "both lists in one order", File("0123", "0123"), null },
        { "the group's pieces out of the punch's order", File("0213", "0123"),
            "scenes/bad_groups.json: object 'punch', component ChargePunch: piece 1 is object 'r1(1,0)#2' in 'all_pieces' but object 'r1(2,0)#2' in the group's 'pieces': the group's pieces are out of the punch's order" },
        { "a piece the punch does not gather", File("0123", "012"),
            "scenes/bad_groups.json: object 'punch', component ChargePunch: a charge punch needs at least 4 pieces, it has 3" },
        { "lists of different lengths", File("01230", "0123"),
            "scenes/bad_groups.json: object 'punch', component ChargePunch: 'all_pieces' has 4 pieces, the group's 'pieces' 5" },
        { "a group without its carrier", File("0123", "0123").Replace("\"custom_parent\": \"@carrier\", ", ""),
            "scenes/bad_groups.json: object 'punch', component BreakStatic: a block group needs its carrier (custom_parent)" },
        { "places for too few pieces", File("0123", "0123", ", { \"type\": \"LastHitPosOverwrite\", \"fields\": { \"positions\": [[0, 1], [1, 1]] } }"),
            "scenes/bad_groups.json: object 'punch', component ChargePunch: LastHitPosOverwrite gives 2 places for 4 pieces" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_gathering_task_whose_lists_disagree_is_refused_at_load_naming_the_scene_and_the_object(string name, string scene, string? message)
    {
        using var content = new ContentCopy(Scene, "scenes/demo/valley.json");
        content.Write(Scene, scene);
        // Taken before the load and with inactive objects included, so that the last assertion
        // shows a refused scene leaves none of its objects behind, not even switched off.
        var before = Host.AllObjects(includeInactive: true).ToArray();

        var op = SceneFlow.LoadAdditive(Scene);
        Frame();

        Assert.True(op.IsDone, name);
        if (message == null)
        {
            Assert.True(op.Error == null, $"{name}: {op.Error?.Message}");
            return;
        }
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.Contains(message, error.Message);
        Assert.Equal(before, Host.AllObjects(includeInactive: true));
    }
}
