using System.Numerics;
using System.Text;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Tests.Fixtures;

/// <summary>
/// Line moves on ASCII rooms: a legend with the contents the move rules care about, a move run to its end the
/// way the input pass starts one, the twelve move events as a list, and the room's contents drawn back as rows.
/// </summary>
public abstract class MoveTest : GridTest
{
    /// <summary>
    /// The default legend, and: 'K' a key (movable, combines as "key"), 'L' a lock (immovable, takes keys and stays),
    /// 'A' a post that takes anything ("all"), 'M' a box joined to others (compound), 'I' a pillar that reacts to
    /// whatever runs into it (interaction), 'h' / 'v' boxes that move only horizontally / vertically, 'c' a box that
    /// refuses to wrap only when moving right.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, LegendEntry> Legend = BuildLegend();

    private static readonly Dictionary<string, char> Symbols = new()
    {
        ["Hero"] = 'H', ["Box"] = 'B', ["Pillar"] = 'P', ["Flower"] = 'N', ["Chained box"] = 'C', ["Cart"] = 'R',
        ["Key"] = 'K', ["Lock"] = 'L', ["Post"] = 'A', ["Joined box"] = 'M', ["Talker"] = 'I',
        ["Sideways box"] = 'h', ["Upright box"] = 'v', ["Right-chained box"] = 'c', ["Spike"] = 's', ["Piece"] = 'j',
    };

    private static Dictionary<char, LegendEntry> BuildLegend()
    {
        var legend = new Dictionary<char, LegendEntry>(TestGrid.DefaultLegend)
        {
            ['K'] = new(Content: "templates/contents/box", SetUp: c => { Name(c, "Key"); c.contenido_tag = "key"; Combines(c, "key", keep: false); }),
            ['L'] = new(Content: "templates/contents/pillar", SetUp: c => { Name(c, "Lock"); c.contenido_tag = "lock"; Combines(c, "key", keep: true); }),
            ['A'] = new(Content: "templates/contents/pillar", SetUp: c => { Name(c, "Post"); c.contenido_tag = "post"; Combines(c, SlotLine.AllTag, keep: true); }),
            ['M'] = new(Content: "templates/contents/box", SetUp: c =>
            {
                Name(c, "Joined box");
                var compound = c.SceneObject.AddComponent<ContenidoCompound>();
                compound.myContenido = c;
                c.compound_data = compound;
            }),
            ['I'] = new(Content: "templates/contents/pillar", SetUp: c =>
            {
                Name(c, "Talker");
                var i = c.SceneObject.AddComponent<ContenidoInteraction>();
                i.current_bump_interaction_option = i.intial_bump_value = ContenidoInteraction.bump_interaction_option.anything;
            }),
            ['h'] = new(Content: "templates/contents/box", SetUp: c => { Name(c, "Sideways box"); c.puede_moverse = Contenido.PuedeMoverse.only_horizontal; }),
            ['v'] = new(Content: "templates/contents/box", SetUp: c => { Name(c, "Upright box"); c.puede_moverse = Contenido.PuedeMoverse.only_vertical; }),
            ['c'] = new(Content: "templates/contents/box", SetUp: c =>
            {
                Name(c, "Right-chained box");
                c.SceneObject.AddComponent<BlockLoop>().right = true;
            }),
        };
        return legend;
    }

    private static void Name(Contenido c, string name) => c.SceneObject.Name = name;

    public static ContenidoCombination Combines(Contenido c, string tag, bool keep)
    {
        var data = c.SceneObject.AddComponent<ContenidoCombination>();
        data.combination_tag = tag;
        data.keep_after = keep;
        c.combination_data = data;
        return data;
    }

    /// <summary>One started area built from <paramref name="rows"/> with <see cref="Legend"/>.</summary>
    protected static TestGrid Room(params string[] rows) => new TestGrid().AddArea("Area", rows, legend: Legend).Start();

    protected static Vector3 Dir(string d) => d switch
    {
        "right" => MathX.Right,
        "left" => MathX.Left,
        "up" => MathX.Up,
        "down" => MathX.Down,
        _ => throw new ArgumentException(d),
    };

    /// <summary>Starts a move as the input pass does (the direction recorded, no veto left over) without stepping.</summary>
    protected static void Start(TestGrid g, Slot from, Vector3 dir)
    {
        g.Line.last_input_direction = dir;
        g.Line.movement_blocked_this_frame = false;
        g.Line.MoveInit(from, dir, true);
    }

    /// <summary>A move through (x, y), stepped until the grid stops moving; returns the frames it took.</summary>
    protected int Move(TestGrid g, int x, int y, Vector3 dir, float dt = 1f / 60f)
    {
        Start(g, g[x, y], dir);
        return RunToEnd(g, dt);
    }

    protected int RunToEnd(TestGrid g, float dt = 1f / 60f, int limit = 600)
    {
        int frames = 0;
        while (g.Line.on_movement)
        {
            Assert.True(frames++ < limit, $"the move was still running after {limit} frames");
            Frame(dt);
        }
        return frames;
    }

    /// <summary>Steps until the grid neither moves nor is held, then one frame more for what reacts to the end.</summary>
    protected void SettleGrid(TestGrid g, int limit = 900)
    {
        int frames = 0;
        while (g.Line.on_movement || g.Line.MovementBlocked())
        {
            Assert.True(frames++ < limit, $"still moving after {limit} frames");
            Frame();
        }
        Frame();
    }

    /// <summary>A move through the hero's position, settled.</summary>
    protected void StepAndSettle(TestGrid g, string dir)
    {
        var at = g.Hero!.Transform.Position;
        Move(g, (int)at.X, (int)at.Y, Dir(dir));
        SettleGrid(g);
    }

    /// <summary>A move from the hero's cell run to its end, then three frames for those who follow her.</summary>
    protected void HeroStep(TestGrid g, string dir)
    {
        Start(g, g.Hero!.mySlot!, Dir(dir));
        RunToEnd(g);
        Frames(3);
    }

    /// <summary>Every move event, by name, as it is raised.</summary>
    protected static List<string> RecordEvents()
    {
        var log = new List<string>();
        SlotLine.OnBeforeLineSetup += _ => log.Add("BeforeLineSetup");
        SlotLine.OnBeforeMovementStart_1 += _ => log.Add("BeforeMovementStart_1");
        SlotLine.OnBeforeMovementStart_2 += _ => log.Add("BeforeMovementStart_2");
        SlotLine.OnBeforeMovementStart_3 += _ => log.Add("BeforeMovementStart_3");
        SlotLine.OnMovementCancelled += _ => log.Add("MovementCancelled");
        SlotLine.OnMovementStart += _ => log.Add("MovementStart");
        SlotLine.OnMovementEnd_InitialPass += () => log.Add("InitialPass");
        SlotLine.OnMovementEnd_AfterCombination += () => log.Add("AfterCombination");
        SlotLine.OnMovementEnd_EndPass += () => log.Add("EndPass");
        SlotLine.OnMovementEnd_SecondEndPass += () => log.Add("SecondEndPass");
        SlotLine.OnPlayerLoop += () => log.Add("PlayerLoop");
        SlotLine.OnRaftMovement += () => log.Add("RaftMovement");
        return log;
    }

    /// <summary>The contents as rows of symbols ('.' an empty cell, ' ' no cell), top row first.</summary>
    protected static string[] Contents(TestGrid g)
    {
        var cells = g.Cells.ToList();
        int minX = (int)cells.Min(s => s.Transform.Position.X), maxX = (int)cells.Max(s => s.Transform.Position.X);
        int minY = (int)cells.Min(s => s.Transform.Position.Y), maxY = (int)cells.Max(s => s.Transform.Position.Y);
        var rows = new List<string>();
        for (int y = maxY; y >= minY; y--)
        {
            var sb = new StringBuilder();
            for (int x = minX; x <= maxX; x++)
            {
                var cell = cells.FirstOrDefault(s => s.Transform.Position == new Vector3(x, y, 0));
                if (cell == null) { sb.Append(' '); continue; }
                var c = cell.myContenido;
                sb.Append(c.IsAlive() && c!.SceneObject.ActiveSelf ? Symbol(c) : '.');
            }
            rows.Add(sb.ToString());
        }
        return rows.ToArray();
    }

    public static char Symbol(Contenido c) =>
        c.contenido_tag == SlotUtils.BlockLoopTag ? 'X' : Symbols.TryGetValue(c.SceneObject.Name, out var s) ? s : '?';

    /// <summary>The tile-set letter of each cell's tile: 'g' grass, 's' stone, 'w' water.</summary>
    protected static string TileRow(TestGrid g, int y)
    {
        var sb = new StringBuilder();
        foreach (var cell in g.Cells.Where(s => s.Transform.Position.Y == y).OrderBy(s => s.Transform.Position.X))
            sb.Append(cell.myTile?.tileSet?.Name switch { "grass" => 'g', "stone" => 's', "water" => 'w', var n => n?[0] ?? '?' });
        return sb.ToString();
    }
}
