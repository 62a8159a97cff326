using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>
/// A scene with two faults for one load check is refused for the first in file order: depth first, a parent before
/// its children, switched-off objects included, whatever the kinds of component the two faults sit on.
/// </summary>
public class SceneCheckOrderTests : GridTest
{
    private const string Scene = "scenes/bad_order.json";

    private static string Comp(string type, string fields = "") =>
        "{ \"type\": \"" + type + "\"" + (fields.Length > 0 ? ", \"fields\": { " + fields + " }" : "") + " }";

    private static string Obj(string id, string components, string children = "", string extra = "") =>
        "{ \"id\": \"" + id + "\"" + extra + ", \"components\": [ " + components + " ]"
        + (children.Length > 0 ? ", \"children\": [ " + children + " ]" : "") + " }";

    /// <summary>
    /// A sound object of the second fault's kind first, then a switched-off holder whose child 'a' bears the first
    /// fault, a plain object, and 'b' with the second: only a walk in file order, across the kinds, reports 'a'.
    /// </summary>
    private static string Faults(string first, string second, string sound) =>
        "{ \"objects\": [ "
        + Obj("sound", sound) + ", "
        + Obj("holder", "", Obj("plain child", "") + ", " + Obj("a", first), ", \"active\": false") + ", "
        + Obj("plain", "") + ", "
        + Obj("b", second)
        + " ] }";

    private const string Prefix = "scenes/bad_order.json: object 'a', component ";

    private const string Sprite = "{ \"type\": \"SpriteRenderer\" }";

    public static TheoryData<string, string, string> Cases => new()
    {
        { "grid: a raft before a link", Faults(Comp("Raft"), Comp("SlotLink", "\"scene\": \"scenes/demo/nowhere\""), Comp("SlotLink")),
            Prefix + "Raft: a raft needs a body (its first child) holding its cells" },
        { "behaviours: two delayed hops", Faults(Comp("StayInArea", "\"delay_movement\": 0.5"), Comp("StayInArea", "\"delay_movement\": 0.25"), Comp("StayInArea")),
            "scenes/bad_order.json: object 'a': StayInArea has delay_movement 0.5" },
        { "level: an activation before an event",
            Faults(Comp("ActivationEvent", "\"from_other_scene\": \"nobody-a\""), Comp("GenericEvent", "\"other_scene_event\": \"nobody-b\""), Comp("GenericEvent")),
            Prefix + "ActivationEvent, field 'from_other_scene': no scene of the build list has an object with the id 'nobody-a'" },
        { "floors: a sentry before a bridge",
            Faults(Comp("RayTrigger"), Comp("UnhideUpwards"), Comp("UnhideUpwards") + " ], \"children\": [ { \"name\": \"arrow\", \"components\": [ " + Sprite + " ] }, "
                + "{ \"name\": \"hinge\", \"children\": [ { \"name\": \"front\", \"components\": [ " + Sprite + " ] } ] }"),
            Prefix + "RayTrigger: a sentry needs its content" },
        { "puzzles: a handle before a door", Faults(Comp("RotatorHandle"), Comp("Revolving") + " ], \"children\": [ { \"name\": \"fin\" }", Comp("Revolving")),
            Prefix + "RotatorHandle: a handle needs a cell on each of its four sides" },
        { "lines: a harpoon before a line", Faults(Comp("Harpoon"), Comp("LineRoot"), Comp("LineRoot") + " ], \"children\": [ { \"name\": \"point\" }"),
            Prefix + "Harpoon: a harpoon needs its hook (child 0)" },
        { "block groups: a punch before a group", Faults(Comp("ChargePunch"), Comp("BreakStatic"), Comp("BreakStatic", "\"custom_parent\": \"@sound\"")),
            Prefix + "ChargePunch: a charge punch gathers the pieces of a block group (BreakStatic) on its own object" },
        { "boss bodies: a monster before a mini", Faults(Comp("MultiHeadMonster"), Comp("MiniMonster"), Comp("Contenido") + ", " + Comp("MiniMonster")),
            Prefix + "MultiHeadMonster: a many-headed monster needs its heads" },
        { "tentacle boss: two tentacles",
            Faults(Comp("Boss2Tentacle", "\"stage_index\": 0"), Comp("Boss2Tentacle", "\"stage_index\": 0, \"tentacle_index\": 0"), Comp("Boss2Tentacle")),
            Prefix + "Boss2Tentacle: stage_index 0 and tentacle_index -1: set both, or leave both at -1" },
        { "birds: an errand before a save", Faults(Comp("BirdTakesThing"), Comp("BirdSaveProperties"), Comp("BirdSaveProperties") + ", " + Comp("FollowBird")),
            Prefix + "BirdTakesThing: has no SceneryBird to fly it" },
        // the followers' check looks at resting places before parties, whatever the file's order
        { "followers: a party before a resting place",
            "{ \"objects\": [ { \"template\": \"templates/contents/servant\", \"id\": \"s\", \"overrides\": { \"name\": \"Ann;1\" } }, "
            + Obj("party", Comp("FollowerArea", "\"all_followers\": [\"@s:Contenido\"]")) + ", "
            + Obj("place", Comp("FollowerTrigger"), Obj("x", "") + ", " + Obj("y", "")) + " ] }",
            "scenes/bad_order.json: object 'place', component FollowerTrigger: a resting place needs three children" },
        // each check in turn: the grid's before the birds', though the bird's fault comes first in the file
        { "a bird's fault before a raft's", Faults(Comp("BirdSaveProperties"), Comp("Raft"), ""),
            "scenes/bad_order.json: object 'b', component Raft: a raft needs a body" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_scene_with_two_faults_for_a_check_is_refused_for_the_first_in_file_order(string name, string scene, string message)
    {
        using var content = new ContentCopy(Scene, "scenes/demo/valley.json");
        content.Write(Scene, scene);
        var before = Host.AllObjects(includeInactive: true).ToArray();

        var op = SceneFlow.LoadAdditive(Scene);
        Frame();

        var error = Assert.IsType<ContentException>(op.Error);
        Assert.True(error.Message.Contains(message), $"{name}: {error.Message}");
        Assert.Equal(before, Host.AllObjects(includeInactive: true));
    }
}
