/*
 * Loads small scenes from JSON text and checks what the floor props do with their surroundings at
 * load time. The bad layouts must end in a ContentException naming the scene, the object, the
 * component and the missing piece. A sound layout must load without error, with the bridge's three
 * cell references already filled in from the grid. The scene text is put together from constant
 * fragments, so both kinds of test share the same grid of three columns and four rows.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Level.Floors;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Floors;

/// <summary>The floor props' child layouts checked as a scene loads, and the bridge's cells baked from the lattice.</summary>
public class FloorSceneCheckTests : GridTest
{
    /// <summary>
    /// The path the text is loaded under; the expected messages begin with it, so changing it means
    /// changing them too.
    /// </summary>
    private const string Scene = "scenes/bad_floor.json";

    /// <summary>
    /// The id "r" prefixes the cells' ids, which hold column and row with rows counted downwards
    /// from 0: the cell at position (1, -2) is "r(1,2)".
    /// </summary>
    private const string Rows = "{ \"id\": \"r\", \"kind\": \"grid\", \"rows\": [\"...\", \"...\", \"...\", \"...\"], \"legend\": { \".\": { \"tiles\": \"data/tiles/grass\" } } }";

    private static string SceneWith(string objects) => "{ \"objects\": [ " + objects + " ], \"rooms\": [ " + Rows + " ] }";

    /// <summary>
    /// The layout UnhideUpwards accepts: child 0 is the arrow with a SpriteRenderer, child 1 the
    /// hinge, whose own child 0 draws the front. Children are found by position, so their order
    /// matters.
    /// </summary>
    private const string GoodBridge =
        "{ \"id\": \"bridge\", \"transform\": { \"position\": [1, -2] }, \"components\": [ { \"type\": \"UnhideUpwards\" } ], \"children\": ["
        + " { \"name\": \"arrow\", \"components\": [ { \"type\": \"SpriteRenderer\" } ] },"
        + " { \"name\": \"hinge\", \"children\": [ { \"name\": \"front\", \"components\": [ { \"type\": \"SpriteRenderer\" } ] } ] } ] }";

    /// <summary>
    /// A row holds a label for failures, the objects of the scene, and the text the error must
    /// contain. In the static groups the faults are reported at child 1 because child 0 is the guy,
    /// and a child is reported by its object name, as in 'Box', not by its id "a".
    /// </summary>
    public static TheoryData<string, string, string> BadLayouts => new()
    {
        { "a bridge without hinge",
            "{ \"id\": \"bridge\", \"components\": [ { \"type\": \"UnhideUpwards\" } ], \"children\": [ { \"name\": \"arrow\", \"components\": [ { \"type\": \"SpriteRenderer\" } ] } ] }",
            "scenes/bad_floor.json: object 'bridge', component UnhideUpwards: needs two children: the arrow (child 0) and the hinge (child 1)" },
        { "a bridge whose hinge draws nothing",
            "{ \"id\": \"bridge\", \"components\": [ { \"type\": \"UnhideUpwards\" } ], \"children\": [ { \"name\": \"arrow\", \"components\": [ { \"type\": \"SpriteRenderer\" } ] }, { \"name\": \"hinge\" } ] }",
            "scenes/bad_floor.json: object 'bridge', component UnhideUpwards: its hinge (child 1) needs a child 0 with a SpriteRenderer" },
        { "a static group of plain boxes",
            "{ \"id\": \"kick\", \"components\": [ { \"type\": \"StaticKickControl\" } ], \"children\": [ { \"name\": \"guy\" },"
            + " { \"template\": \"templates/contents/box\", \"id\": \"a\" }, { \"template\": \"templates/contents/box\", \"id\": \"b\" } ] }",
            "scenes/bad_floor.json: object 'kick', component StaticKickControl: its child 1 ('Box') has no rider at pivot / sprite / child 2 / child 0" },
        { "a static group with a child that is no content",
            "{ \"id\": \"kick\", \"components\": [ { \"type\": \"StaticKickControl\" } ], \"children\": [ { \"name\": \"guy\" }, { \"name\": \"stone\" },"
            + " { \"template\": \"templates/contents/static_post\", \"id\": \"b\" } ] }",
            "scenes/bad_floor.json: object 'kick', component StaticKickControl: its child 1 ('stone') carries no Contenido" },
        { "a sentry that is no content",
            "{ \"id\": \"eye\", \"components\": [ { \"type\": \"RayTrigger\" } ] }",
            "scenes/bad_floor.json: object 'eye', component RayTrigger: a sentry needs its content (a Contenido on its object, or myContenido)" },
        { "a sentry without its look",
            "{ \"id\": \"eye\", \"components\": [ { \"type\": \"Contenido\" }, { \"type\": \"RayTrigger\" } ] }",
            "scenes/bad_floor.json: object 'eye', component RayTrigger: a sentry needs its look (_renderer)" },
    };

    [Theory]
    [MemberData(nameof(BadLayouts))]
    public void A_prop_whose_children_are_not_laid_out_as_it_reads_them_is_refused_at_load(string name, string objects, string message)
    {
        // A refused scene does not throw here; the exception is kept in the operation's Error.
        var op = LoadSceneText(Scene, SceneWith(objects));
        // IsType wants exactly ContentException, so a derived exception type would fail as well.
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.True(error.Message.Contains(message), $"{name}: {error.Message}");
    }

    [Fact]
    public void A_bridge_learns_its_cell_the_covered_cell_and_the_one_beyond_when_its_scene_loads()
    {
        // The second bridge is the first one's text with a new id, position and rotation. The
        // replacements match exact spacing, so reformatting GoodBridge would leave them without
        // effect, and the lookups of "top" or its cells would fail.
        var op = LoadSceneText(Scene, SceneWith(GoodBridge + ", " + GoodBridge.Replace("\"bridge\"", "\"top\"").Replace("[1, -2]", "[2, -2]").Replace("\"transform\": { ", "\"transform\": { \"rotation\": 180, ")));
        Assert.Null(op.Error);
        var b = op.Scene.FindById("bridge")!.GetComponent<UnhideUpwards>()!;
        Assert.Same(op.Scene.FindById("r(1,2)")!.GetComponent<Slot>(), b.mySlot);
        // nextSlot is the covered cell and previousSlot the one beyond it. For the unturned bridge
        // at (1, -2) these are rows 1 and 0, counting upwards from its own row 2.
        Assert.Same(op.Scene.FindById("r(1,1)")!.GetComponent<Slot>(), b.nextSlot);
        Assert.Same(op.Scene.FindById("r(1,0)")!.GetComponent<Slot>(), b.previousSlot);
        // turned round, the bridge covers the cell below it, and beyond that the line wraps to its top
        var t = op.Scene.FindById("top")!.GetComponent<UnhideUpwards>()!;
        // From row 2 the turned bridge covers row 3, the last one, and the step after that comes
        // round to row 0.
        Assert.Same(op.Scene.FindById("r(2,3)")!.GetComponent<Slot>(), t.nextSlot);
        Assert.Same(op.Scene.FindById("r(2,0)")!.GetComponent<Slot>(), t.previousSlot);
    }
}
