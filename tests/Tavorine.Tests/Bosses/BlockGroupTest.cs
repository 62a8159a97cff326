using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Bosses;
using Tavorine.Shell.Assist;
using Tavorine.Tests.Assist;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>
/// Rooms with block pieces ('j': a box with an interaction, a body and a <see cref="BreakStaticPiece"/>), groups made
/// of them with their carrier, cores, and the lattice drawn back as rows from what the cell queries find.
/// </summary>
public abstract class BlockGroupTest : AssistTest
{
    public const string Pick = "event:/SFX/sticky", Place = "event:/SFX/tile_appear", Refused = "event:/SFX/blocked";
    public const string LineOn = "event:/SFX/follow_on", LineOff = "event:/SFX/follow_off";

    public static readonly IReadOnlyDictionary<char, LegendEntry> Legend = new Dictionary<char, LegendEntry>(MoveTest.Legend)
    {
        ['j'] = new(Content: "templates/contents/box", SetUp: c =>
        {
            c.SceneObject.Name = "Piece";
            c.SceneObject.AddComponent<ContenidoInteraction>();
            c.SceneObject.AddComponent<PhysicsBody>();
            c.SceneObject.AddComponent<BreakStaticPiece>();
        }),
    };

    protected readonly SceneObject Wrong;

    protected BlockGroupTest()
    {
        Wrong = new SceneObject("Wrong spot");
        Wrong.SetActive(false);
    }

    protected TestGrid Blocks(params string[] rows) => Room(Legend, rows);

    /// <summary>The pieces of the room, left to right, top row first.</summary>
    protected List<Contenido> Pieces() => G.Cells
        .Select(s => s.myContenido).Where(c => c.IsAlive() && c!.SceneObject.Name == "Piece").Select(c => c!)
        .OrderByDescending(c => c.Transform.Position.Y).ThenBy(c => c.Transform.Position.X).ToList();

    /// <summary>A group of <paramref name="pieces"/> with a carrier tagged for cores, a camera, sounds and, when asked, its own interaction (bound as a scene binds it).</summary>
    protected BreakStatic Group(IEnumerable<Contenido> pieces, bool keep, bool own = true, string name = "Group", Action<BreakStatic>? setUp = null)
    {
        var carrier = new SceneObject(name + " carrier") { Tag = HoldCore.CarrierTag };
        var o = new SceneObject(name);
        o.SetActive(false);
        o.Transform.Position = new Vector3(100, 100, 0);
        var g = o.AddComponent<BreakStatic>();
        g.custom_parent = carrier.Transform;
        g.pieces = pieces.Cast<Contenido?>().ToList();
        g.keep_slot_in_place = keep;
        g.line_activate = LineOn;
        g.line_off = LineOff;
        g.pipeblock_pick = Pick;
        g.pipeblock_place = Place;
        g.pipeblock_block = Refused;
        g.wrong_placement = Wrong;
        g.amp = 1f;
        var cam = new SceneObject(name + " camera");
        cam.SetActive(false);
        g.custom_camera = cam;
        if (own) o.AddComponent<SimpleInteraction>().OnInteraction.AddListener(g.Interaction);
        setUp?.Invoke(g);
        o.SetActive(true);
        return g;
    }

    /// <summary>A core's zone (half a cell) at (x, y), counting its hits in <paramref name="hits"/>.</summary>
    protected HoldCore Core(int x, int y, List<string> hits, int events = 2, int required = 3, bool onlyEvent = false)
    {
        var o = new SceneObject("Core");
        o.Transform.Position = new Vector3(x, y, 0);
        var zone = o.AddComponent<BoxCollider>();
        zone.Size = new Vector2(0.5f, 0.5f);
        zone.IsTrigger = true;
        var core = o.AddComponent<HoldCore>();
        core.required_amount = required;
        core.only_event = onlyEvent;
        core.on_hit_events = Enumerable.Range(0, events).Select(i =>
        {
            var list = new Engine.Events.EventList();
            list.AddListener(() => hits.Add("hit " + (i + 1)));
            return list;
        }).ToArray();
        return core;
    }

    /// <summary>A line move of the hero run to its end, then a few frames for the carrier and the contacts.</summary>
    protected void Walk(params Vector3[] dirs)
    {
        foreach (var d in dirs)
        {
            var hero = G.Hero!;
            G.Line.last_input_direction = d;
            G.Line.movement_blocked_this_frame = false;
            G.Line.MoveInit(hero.mySlot!, d, true);
            int guard = 0;
            while (G.Line.on_movement)
            {
                Assert.True(guard++ < 600, "the move never ended");
                Frame();
            }
            Frames(3);
        }
    }

    /// <summary>The lattice as the cell queries find it over the rectangle: ' ' no cell, '.' an empty cell, else the content's symbol.</summary>
    protected static string[] Lattice(int x0, int y0, int width, int height)
    {
        var rows = new string[height];
        for (int r = 0; r < height; r++)
        {
            var sb = new StringBuilder();
            for (int c = 0; c < width; c++)
            {
                var cell = SlotUtils.GetSlot(new Vector3(x0 + c, y0 - r, 0));
                var content = cell?.myContenido;
                sb.Append(cell == null ? ' ' : content.IsAlive() && content!.SceneObject.ActiveInHierarchy ? MoveTest.Symbol(content) : '.');
            }
            rows[r] = sb.ToString();
        }
        return rows;
    }

    protected int WrongSpots() => G.Area.scenery!.Children.Count(t => t.SceneObject.Name.StartsWith(Wrong.Name, StringComparison.Ordinal));

    protected static Vector3 V(float x, float y) => new(x, y, 0);
}
