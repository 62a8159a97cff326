/*
 * Gives scene files, copies and event lists something to act on, with state the tests can read
 * back. Door writes each call to a list kept per host, which shows the method and argument an
 * EventList on a Switch or a Door arrived with. Gadget has a field for each kind of value a file
 * may set, and Room and Cell refer to each other. TileSet counts its own load callbacks, and
 * Waiter notes the frame in which an awaited operation let it go on.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

// Component and asset types the fixture files name. Internal, so they stay out of the test API.
// Their fields are set from the files by reflection, which the compiler cannot see.
#pragma warning disable CS0649

internal enum DoorKind { Wood, Iron, Glass }

/// <summary>
/// Execute has two overloads, and the recorded text carries the argument, so a test can tell which
/// of them was called.
/// </summary>
internal sealed class Door : Component
{
    // one journal per host, so tests on other threads keep their own
    private static readonly HostLocal<List<string>> _calls = new();
    public static List<string> Calls => _calls.Value;
    public float speed = 1f;
    public string label = "";
    public EventList? Chain;

    /// <summary>
    /// SetSpeed(2) on an object named Gate gives "Gate.SetSpeed(2)".
    /// </summary>
    private void Record(string what) => Calls.Add($"{Name}.{what}");
    public void Execute() => Record("Execute()");
    public void Execute(Transform t) => Record($"Execute({t.Name})");
    public void SetSpeed(float s) => Record($"SetSpeed({s})");
    public void Count(int n) => Record($"Count({n})");
    public void Say(string s) => Record($"Say({s})");
    public void Toggle(bool b) => Record($"Toggle({b})");
    public void Moved(Component c) => Record($"Moved({c.Name})");
    /// <summary>
    /// Throws without recording, so a failed call leaves no line in Calls.
    /// </summary>
    public void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// Records itself before invoking Chain, so its line stands ahead of those from the nested
    /// calls. With no Chain it ends there.
    /// </summary>
    public void Relay()
    {
        Record("Relay()");
        Chain?.Invoke();
    }
}

/// <summary>
/// The lists exist from construction, so pressing a switch with no listeners meets an empty list,
/// not null.
/// </summary>
internal sealed class Switch : Component
{
    public EventList OnPress = new();
    public EventList<Transform> OnPass = new();
    public EventList<Door> OnMove = new();
    public EventList OnFail = new();
}

internal sealed class Settings
{
    public int level = 1;
    public string mode = "normal";
    public Door? door;
}

/// <summary>
/// A value type: reflection sets fields on a boxed copy, which must then be stored back into its
/// owner.
/// </summary>
internal struct GridPoint
{
    public int x;
    public int y;
}

internal sealed class Gadget : Component
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    public string? title = "untitled";
    public DoorKind kind;
    /// <summary>
    /// As a number, Wood is 0, Iron 1 and Glass 2, so reordering the enum changes what a stored
    /// number means.
    /// </summary>
    public DoorKind kindByNumber;
    public Vector2 size;
    public Vector3 offset;
    public Color tint;
    public Color hexTint;
    public SceneObject? target;
    public Transform? anchor;
    public Door? door;
    public Door? doorOfObject;
    public TileSet? tiles;
    public SceneObject? prefab;
    public Door? prefabDoor;
    public List<int>? codes;
    public string[]? names;
    public List<Door>? doors;
    /// <summary>
    /// Differs from the class's own "normal", so a test can see which initializer a value came
    /// from.
    /// </summary>
    public Settings settings = new() { mode = "code default" };
    public GridPoint point;
    /// <summary>
    /// Starts at 5, so a null that was set differs from a field left alone.
    /// </summary>
    public int? maybe = 5;
    public CrossSceneRef? link;
    public CrossSceneRef<Door>? doorLink;
    /// <summary>
    /// Private, so the attribute is what marks it for files; Secret lets tests read it.
    /// </summary>
    [Serialized] private int secret;
    [Serialized("alias")] private string renamed = "";
    [NonSerialized] public int scratch;
    public Dictionary<string, int> table = new();
    public readonly int fixedValue = 3;

    public int Secret => secret;
    public string Renamed => renamed;
}

/// <summary>
/// Its room lists it in turn, so whatever follows these references meets a loop.
/// </summary>
internal sealed class Cell : Component
{
    public Room? room;
    public int index;
}

internal sealed class Room : Component
{
    public List<Cell> cells = new();
    public Cell? entry;
    public Door? outside;
    public TileSet? tiles;
    public Settings settings = new();
    public EventList OnEnter = new();
    public List<Vector3> spots = new();

    // what creation saw: the copy must be complete by then
    public string SeenAtCreate = "";
    /// <summary>
    /// A null entry prints as nothing: "0 cells, entry , at 0,0".
    /// </summary>
    protected override void OnCreate() =>
        SeenAtCreate = $"{cells.Count} cells, entry {entry?.Name}, at {Transform.Position.X},{Transform.Position.Y}";
}

internal sealed class Linker : Component
{
    public CrossSceneRef? hub;
    public CrossSceneRef? sleeper;
    public CrossSceneRef<Journal>? typed;
}

internal sealed class Waiter : Component
{
    public readonly List<string> Seen = new();

    public IEnumerator WaitFor(SceneOperation op)
    {
        yield return op;
        Seen.Add($"frame {EngineHost.Current.FrameCount}: done {op.IsDone}, loaded {op.Scene.IsLoaded}");
    }
}

internal sealed class TileSet : DataAsset
{
    public string title = "";
    public List<string>? tiles;
    public TileSet? fallback;
    public SceneObject? sample;
    [NonSerialized] public int loadedCalls;
    [NonSerialized] public int tileCount;

    protected override void OnLoaded()
    {
        loadedCalls++;
        // Taken from tiles, so the fields must be filled before this callback; null tiles count as
        // 0.
        tileCount = tiles?.Count ?? 0;
    }
}

// An asset with operations of its own, called from event lists by its path.
internal sealed class Tally : DataAsset
{
    /// <summary>
    /// Mark and then Add(4) bring a fresh count to 5.
    /// </summary>
    public int count;
    public string last = "";

    public void Mark() => count++;
    public void Add(int n) => count += n;
    public void Note(string text) => last = text;
    public static void Wipe() { }
}

internal sealed class ZoneData : DataAsset
{
    public string zone = "";
    public TileSet? tiles;
}

// Two types of one short name, for the ambiguous-name error.
internal static class TwinsA { internal sealed class Twin : Component { } }
internal static class TwinsB { internal sealed class Twin : Component { } }
