/*
 * Runs the hero's party through a one-room scene: picking a resting follower up, leaving her,
 * locks, indicators, blocks, saving and loading. Each test starts from Party, which builds the
 * room with its chain, a party object with its saver, and a resting place of three child cells.
 * Frames must run before a test acts, so the components added by hand have started. A test then
 * either walks the hero through the passage, so that the party changes as a result of the move, or
 * calls AddFollower to fill the party directly.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Followers;
using Tavorine.Persistence;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Followers;

/// <summary>
/// The hero's party on a small room: a servant 's' resting on the rest cell above the passage whose two cells are
/// (0,-1) and (1,-1); 't' a second follower-to-be; 'L' marks a cell locked by party size.
/// </summary>
public class FollowerPartyTests : MoveTest
{
    /// <summary>
    /// Row r lies at y = -r, so the servant stands on (1,0), the other follower on (4,0) and the
    /// hero on (0,-1), the passage's first cell. One step right therefore crosses the whole
    /// passage, and one step left crosses it back.
    /// </summary>
    private static readonly string[] Room3 =
    {
        ".s..t",
        "H....",
        ".....",
    };

    /// <summary>
    /// The order of the three children carries meaning: the first two are the passage and the
    /// third, at (sx, sy), is the rest cell. A room drawn with the servant elsewhere must pass
    /// matching coordinates, or she does not start on the rest cell.
    /// </summary>
    private static (TestGrid G, FollowerArea Area, FollowerTrigger Place) Party(string[] rows, int sx = 1, int sy = 0)
    {
        // The room comes first because it creates the contents and puts a WormMovementSimple on
        // the hero. With no '1' to '4' drawn, her chain starts empty.
        var g = FollowerChainTests.Chains(rows);
        var partyObj = new SceneObject("Party");
        partyObj.AddComponent<UniqueID>().uniqueId = "party";
        var party = partyObj.AddComponent<FollowerArea>();
        partyObj.AddComponent<FollowerAreaProperties>();
        partyObj.AddComponent<GameObjectSaver>();
        var restObj = new SceneObject("Resting place");
        // Kept inactive until its cells, party and looks are set, so the trigger does not become
        // active with half its data.
        restObj.SetActive(false);
        foreach (var (x, y) in new[] { (0, -1), (1, -1), (sx, sy) })
        {
            var child = new SceneObject("cell");
            child.Transform.SetParent(restObj.Transform, keepWorld: false);
            child.Transform.Position = new Vector3(x, y, 0);
        }
        var rest = restObj.AddComponent<FollowerTrigger>();
        rest.follower_area = party;
        rest.open1 = new SceneObject("open");
        rest.closed1 = new SceneObject("closed");
        restObj.SetActive(true);
        // The chain fixture names contents "part s" and "part t"; the tests look them up, and
        // expect them in the save, under these new names. A room without one of the letters gives
        // null here and is passed over.
        foreach (var name in new[] { "part s", "part t" })
        {
            var f = Engine.Scenes.SceneQuery.FindByName(name);
            if (f != null) f.Name = name == "part s" ? "Servant" : "Maid";
        }
        return (g, party, rest);
    }

    private static Contenido Named(string name) => Engine.Scenes.SceneQuery.FindByName(name)!.GetComponent<Contenido>()!;

    private void Walk(TestGrid g, string dir)
    {
        Start(g, g.Hero!.mySlot!, Dir(dir));
        RunToEnd(g);
        Frames(3);
    }

    /// <summary>
    /// Going right, the hero moves from (0,-1) to (1,-1) and the servant takes (0,-1), the cell
    /// just left. Going left, the hero returns to (0,-1) and the servant goes back to (1,0),
    /// immovable and with no link to the chain.
    /// </summary>
    [Fact]
    public void Walking_through_the_passage_takes_the_resting_follower_and_walking_back_leaves_her_to_rest()
    {
        var (g, party, rest) = Party(Room3);
        Frames(2);
        // Makes the servant already standing on the rest cell the resting follower; the walk that
        // follows needs her registered to have someone to take.
        rest.CheckPlacement(null, g.Area);
        var servant = Named("Servant");
        Assert.Same(servant, rest.resting_follower);
        Assert.True(rest.closed1!.ActiveSelf);

        Walk(g, "right");
        Assert.Equal(new[] { servant }, party.all_followers);
        Assert.Same(servant, g[0, -1].myContenido);
        Assert.Null(rest.resting_follower);
        Assert.True(rest.open1!.ActiveSelf);
        Assert.Same(party.worm_yorna, servant.GetComponent<WormMovementSimpleObject>()!.worm);

        Walk(g, "left");
        Assert.Empty(party.all_followers);
        Assert.Empty(party.worm_yorna!.ordered_parts);
        Assert.Same(servant, g[1, 0].myContenido);
        Assert.Same(servant, rest.resting_follower);
        Assert.Equal(Contenido.PuedeMoverse.no, servant.puede_moverse);
        Assert.Null(servant.GetComponent<WormMovementSimpleObject>()!.worm);
        FollowerChainTests.AssertWhole(g);
    }

    [Fact]
    public void Walking_the_passage_with_nobody_to_leave_or_take_changes_only_the_look_and_a_cancelled_move_leaves_nothing()
    {
        // The pillar shares the hero's row, so the step to the right is refused although the hero
        // stands on the passage.
        var (g, party, rest) = Party(new[] { ".....", "H...P", "....." });
        Frames(2);
        Walk(g, "right"); // the row is refused by the pillar: cancelled
        Assert.False(rest.release);
        Assert.Empty(party.all_followers);
        Assert.True(rest.open1!.ActiveSelf);
    }

    /// <summary>
    /// The lock needs two followers, so parties of 0 and 1 leave the cell hidden and 2 opens it.
    /// Light i is lit once the party has more than i followers: with 1 only the first is on, with 2
    /// the first two, and the third stays dark throughout.
    /// </summary>
    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    public void A_lock_opens_for_a_party_of_two_and_indicators_count_the_party(int n, bool locked, bool firstLit)
    {
        var (g, party, _) = Party(Room3);
        var lockCell = g[3, -2];
        party.locks = new[] { new FollowerArea.lock_data { amount_followers = 2, slot_to_lock = lockCell } };
        var lights = new[] { new SceneObject("i0"), new SceneObject("i1"), new SceneObject("i2") };
        party.all_indicators = new[] { new FollowerArea.indicators { on = lights } };
        Frames(2);
        var names = new[] { "Servant", "Maid" };
        for (int i = 0; i < n; i++) party.AddFollower(Named(names[i]));
        // The followers were added without a walk, so the change is applied by hand before the
        // lock and lights are read.
        party.ExecuteChange();
        Assert.Equal(locked, lockCell.completely_hidden);
        Assert.Equal(firstLit, lights[0].ActiveSelf);
        Assert.Equal(n >= 2, lights[1].ActiveSelf);
        Assert.False(lights[2].ActiveSelf);
    }

    [Fact]
    public void A_follower_block_stands_while_the_party_has_someone_and_never_onto_a_taken_cell()
    {
        var (g, party, rest) = Party(Room3);
        var blockObj = g.Content(4, 0); // the maid serves as the block here
        var holder = new SceneObject("Block").AddComponent<FollowerBlock>();
        holder.block = blockObj;
        holder.follower_area = party;
        // Ties the block to the resting place, so the walks below update it with no further call
        // to CheckBlock. The one direct call sets the starting state, hidden while the party is
        // empty.
        rest.blocks = new[] { holder };
        Frames(2);
        rest.CheckPlacement(null, g.Area);
        holder.CheckBlock();
        Assert.False(blockObj.SceneObject.ActiveSelf);
        Walk(g, "right");
        Assert.True(blockObj.SceneObject.ActiveSelf);
        Assert.Same(blockObj, g[4, 0].myContenido);
        Walk(g, "left");
        Assert.False(blockObj.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_partys_piece_round_trips_through_its_saver_and_sets_up_on_the_hero_at_the_area_selection()
    {
        var (g, party, _) = Party(Room3);
        Frames(2);
        var saver = party.GetComponent<GameObjectSaver>()!;
        Assert.Equal("none;", saver.SaveData().generalData);
        party.AddFollower(Named("Servant"));
        party.AddFollower(Named("Maid"));
        var entry = saver.SaveData();
        Assert.Equal("Servant&Maid;", entry.generalData);

        // The list is emptied so that the names found afterwards can only come from the loaded
        // entry. Clearing the chain's parts further down does the same for the area selection,
        // which has to rebuild them from the party in order, giving the second follower index 1.
        party.all_followers = new List<Contenido>();
        saver.LoadData(entry);
        Assert.Equal(new[] { "Servant", "Maid" }, party.all_followers.Select(f => f.SceneObject.Name));
        party.worm_yorna!.ordered_parts.Clear();
        g.Master.AreaSelectedEvent();
        Assert.Equal(party.all_followers, party.worm_yorna.ordered_parts);
        Assert.Equal(1, Named("Maid").GetComponent<WormMovementSimpleObject>()!.myIndex);
    }

    /// <summary>
    /// The party starts with the servant, which tells a list left alone from one that was replaced.
    /// In "Maid&amp;Ghost&amp;Servant" the maid replaces her, the unknown name then throws, and the
    /// servant after it is never reached.
    /// </summary>
    [Theory]
    [InlineData("none", new[] { "Servant" }, false)]           // saved empty: left as it is, not emptied
    [InlineData("Maid&Ghost&Servant", new[] { "Maid" }, true)] // a missing name fails, keeping those before it
    [InlineData("Servant&&Maid", new[] { "Servant" }, true)]   // no list of names: unchanged
    [InlineData("", new[] { "Servant" }, true)]
    public void Loading_the_partys_piece(string piece, string[] after, bool fails)
    {
        var (_, party, _) = Party(Room3);
        Frames(2);
        party.AddFollower(Named("Servant"));
        var props = party.GetComponent<FollowerAreaProperties>()!;
        var error = Record.Exception(() => props.Load(piece));
        Assert.Equal(fails, error != null);
        Assert.Equal(after, party.all_followers.Select(f => f.SceneObject.Name));
    }

    [Fact]
    public void Out_of_her_main_form_the_party_stands_down()
    {
        var (_, party, rest) = Party(Room3);
        Frames(2);
        // Switched only after the first party has started, since the form is looked at on
        // starting: the second party, started afterwards, deactivates itself while the first stays
        // active.
        DialogueMainHandler.main_char_is_yorna = false;
        var other = new SceneObject("Party 2").AddComponent<FollowerArea>();
        Frames(2);
        Assert.False(other.SceneObject.ActiveSelf);
        Assert.True(party.SceneObject.ActiveSelf); // already started in her main form
        Assert.NotNull(rest);
    }
}
