using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Tests.Fixtures;

/// <summary>What one character of a test room makes: a cell of a tile set, optionally with a content on it.</summary>
public sealed record LegendEntry(string Tiles = TestGrid.Grass, string? Content = null, Action<Slot>? Slot = null, Action<Contenido>? SetUp = null);

/// <summary>
/// Rooms from rows of characters, built the way a level loads: cells (with tiles and zone markings) under each
/// area's cell holder, contents beside them, the load-time set-up, then the main-scene singletons, and a start that
/// places every content and the hero last. Row 0 is the top row; the character at column c, row r sits at
/// origin + (c, -r).
/// </summary>
public sealed class TestGrid
{
    public const string Grass = "data/tiles/grass";
    public const string Stone = "data/tiles/stone";
    public const string Water = "data/tiles/water";

    /// <summary>
    /// '.' grass, ',' stone, '~' water; contents on grass: 'H' hero, 'B' box, 'P' pillar (immovable), 'N' a
    /// "none"-tagged flower, 'C' a chained box (refuses to wrap), 'R' a cart on rails, 'X' a box tagged "block_loop";
    /// 'o' a grass cell that starts as a hole.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, LegendEntry> DefaultLegend = new Dictionary<char, LegendEntry>
    {
        ['.'] = new(),
        [','] = new(Stone),
        ['~'] = new(Water),
        ['H'] = new(Content: "templates/contents/hero"),
        ['B'] = new(Content: "templates/contents/box"),
        ['P'] = new(Content: "templates/contents/pillar"),
        ['N'] = new(Content: "templates/contents/flower"),
        ['C'] = new(Content: "templates/contents/chained_box"),
        ['R'] = new(Content: "templates/contents/cart"),
        ['X'] = new(Content: "templates/contents/box", SetUp: c => c.contenido_tag = SlotUtils.BlockLoopTag),
        ['o'] = new(Slot: s => s.force_hidden = true),
    };

    private readonly Dictionary<Vector3, Slot> _cells = new();
    private readonly Dictionary<Vector3, Contenido> _contents = new();
    private readonly List<Area> _areas = new();
    private SceneObject? _main;

    public SlotLine Line { get; private set; } = null!;
    public GameMasterManager Master { get; private set; } = null!;
    public CameraFollow Camera { get; private set; } = null!;
    public Contenido? Hero { get; private set; }
    public IReadOnlyList<Area> Areas => _areas;
    public Area Area => _areas[0];
    public IEnumerable<Slot> Cells => _cells.Values;

    /// <summary>One area of grass at the origin, started.</summary>
    public static TestGrid Build(params string[] rows) => new TestGrid().AddArea("Area", rows).Start();

    /// <summary>Adds an area (inactive until <see cref="Start"/> or <see cref="Activate"/>).</summary>
    public TestGrid AddArea(string name, string[] rows, Vector3 origin = default, string tileType = Grass,
        IReadOnlyDictionary<char, LegendEntry>? legend = null)
    {
        legend ??= DefaultLegend;
        var root = new SceneObject(name);
        root.SetActive(false);
        root.Transform.Position = origin;
        var area = root.AddComponent<Area>();
        area.tileType = Assets.Load<TileObject>(tileType);
        area.CreateAreaHierarchy();
        var holder = root.Transform.GetChild(0);

        var made = new List<Slot>();
        var sets = new Dictionary<Slot, TileObject>();
        var pending = new List<(Vector3 Pos, LegendEntry Entry)>();
        for (int r = 0; r < rows.Length; r++)
        {
            for (int c = 0; c < rows[r].Length; c++)
            {
                char ch = rows[r][c];
                if (ch == ' ') continue;
                if (!legend.TryGetValue(ch, out var entry)) throw new ArgumentException($"no legend entry for '{ch}'");
                var pos = origin + new Vector3(c, -r, 0);
                var obj = new SceneObject($"{name}({c},{r})");
                obj.Transform.SetParent(holder, keepWorld: false);
                obj.Transform.Position = pos;
                var slot = CellFactory.Fill(obj);
                sets[slot] = Assets.Load<TileObject>(entry.Tiles);
                entry.Slot?.Invoke(slot);
                _cells[pos] = slot;
                made.Add(slot);
                if (entry.Content != null) pending.Add((pos, entry));
            }
        }
        foreach (var (pos, entry) in pending)
        {
            var copy = Templates.Instantiate(entry.Content!, pos, 0f, holder);
            var c = copy.GetComponent<Contenido>()!;
            entry.SetUp?.Invoke(c);
            _contents[pos] = c;
            if (c.contenido_tag == Contenido.HeroTag) Hero = c;
        }
        GridSetup.SetupCells(made, sets);
        _areas.Add(area);
        return this;
    }

    /// <summary>
    /// Makes the cells at <paramref name="cells"/> one raft: a raft object of its own (in no area, so it floats on
    /// whichever area the hero is in), a body on the raft layer beneath it, the cells beneath the body.
    /// </summary>
    public Raft MakeRaft(params (int X, int Y)[] cells)
    {
        var first = this[cells[0].X, cells[0].Y];
        var root = new SceneObject("Raft");
        root.Transform.Position = first.Transform.Position;
        var body = new SceneObject("Body");
        body.Layer = Raft.Layer;
        body.Transform.SetParent(root.Transform, keepWorld: false);
        var raft = root.AddComponent<Raft>();
        foreach (var (x, y) in cells)
        {
            var cell = this[x, y];
            cell.Transform.SetParent(body.Transform, keepWorld: true);
            // out of its area the cell keeps the tiles it was drawn with
            cell.overwriteTileSet ??= cell.baseTileSet;
            cell.EditorSetup();
        }
        return raft;
    }

    /// <summary>Open water over the rectangle from (x0, y0) to (x1, y1), corners included.</summary>
    public SceneObject OpenWater(int x0, int y0, int x1, int y1)
    {
        var water = new SceneObject("Open water") { Layer = SlotLine.WaterLayer };
        water.Transform.Position = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0);
        water.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector2(MathF.Abs(x1 - x0) + 1, MathF.Abs(y1 - y0) + 1);
        return water;
    }

    /// <summary>The main-scene singletons, then every area switched on.</summary>
    public TestGrid Activate()
    {
        if (_main != null) return this;
        _main = new SceneObject("Main");
        _main.SetActive(false);
        Line = _main.AddComponent<SlotLine>();
        Line.mainObj = Hero;
        Master = _main.AddComponent<GameMasterManager>();
        _main.AddComponent<AudioController>();
        var res = _main.AddComponent<CustomResources>();
        res.tiles = Engine.Rendering.MaterialRegistry.Get(GameMaterials.Tiles);
        res.pure_static = Engine.Rendering.MaterialRegistry.Get(GameMaterials.PureStatic);
        res.movable = Engine.Rendering.MaterialRegistry.Get(GameMaterials.Movable);
        res.immovable = Engine.Rendering.MaterialRegistry.Get(GameMaterials.Immovable);
        res.door_shadow = Templates.Load("templates/effects/door_shadow");
        res.state_change_anim = Templates.Load("templates/effects/state_change");
        Camera = _main.AddComponent<CameraFollow>();
        _main.SetActive(true);
        foreach (var a in _areas) a.SceneObject.SetActive(true);
        return this;
    }

    /// <summary>As the game starts on a placed scene: contents take their cells, links connect, the hero comes last.</summary>
    public TestGrid Start()
    {
        Activate();
        Master.PlaceObjects();
        Master.UpdateInternalLinks();
        if (Hero != null) Hero.PlaceHere(SlotUtils.GetSlot(Hero.Transform.Position));
        Master.AreaSelectedEvent();
        return this;
    }

    /// <summary>The cell at world (x, y) of the first floor.</summary>
    public Slot this[int x, int y] => _cells.TryGetValue(new Vector3(x, y, 0), out var s) ? s : throw new KeyNotFoundException($"no cell at ({x}, {y})");

    public Slot At(Vector3 p) => _cells[p];

    /// <summary>The content built at world (x, y).</summary>
    public Contenido Content(int x, int y) => _contents.TryGetValue(new Vector3(x, y, 0), out var c) ? c : throw new KeyNotFoundException($"no content built at ({x}, {y})");

    /// <summary>Adds a room link on the cell at (x, y) in <paramref name="dir"/> to the cell at (tx, ty).</summary>
    public SlotLink Link(int x, int y, Vector3 dir, int tx, int ty)
    {
        var cell = this[x, y];
        var link = cell.SceneObject.AddComponent<SlotLink>();
        link.right = dir == MathX.Right;
        link.left = dir == MathX.Left;
        link.up = dir == MathX.Up;
        link.down = dir == MathX.Down;
        link.target_pos = new Vector3(tx, ty, 0);
        return link;
    }
}
