using Engine.Core;
using Engine.Routines;

namespace Engine.Scenes;

/// <summary>
/// A scene load or unload in flight. A routine can yield it. Loads report progress up to 0.9 while the scene is
/// read and built and 1 when it is activated, in the same frame <see cref="IsDone"/> turns true. An asynchronous
/// load builds in steps, one a frame, and its progress rises with each.
/// </summary>
public sealed class SceneOperation : IWaitable
{
    private Action<SceneOperation>? _completed;

    internal SceneOperation(bool isUnload, SceneLoadMode mode, Scene scene, bool spread)
    {
        IsUnload = isUnload;
        Mode = mode;
        Scene = scene;
        Spread = spread;
    }

    /// <summary>The scene being loaded (not loaded until activation) or unloaded.</summary>
    public Scene Scene { get; }

    public SceneLoadMode Mode { get; }
    public bool IsUnload { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public bool IsFinished => IsDone;

    /// <summary>The load was called off (unloaded while in flight, or overtaken by a single load); its scene never ran.</summary>
    public bool Cancelled { get; private set; }

    /// <summary>Why the operation failed (a <see cref="ContentException"/> for a bad file); null when it did not.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Raised once when done; a handler added afterwards runs at once.</summary>
    public event Action<SceneOperation>? Completed
    {
        add
        {
            if (IsDone) { SafeEvents.Raise(value, this); return; }
            _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Frames an asynchronous load spent building, one step of at most about <see cref="RoomContext.CellsPerStep"/> cells each.</summary>
    public int BuildSteps { get; internal set; }

    internal bool Spread { get; }
    internal int Stage { get; set; }
    internal bool CancelRequested { get; set; }
    internal SceneBuild? Build { get; set; }
    internal SceneOperation? CancelledLoad { get; set; }

    internal void Complete(bool cancelled = false, Exception? error = null)
    {
        if (IsDone) return;
        Cancelled = cancelled;
        Error = error;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        SafeEvents.Raise(handlers, this);
    }

    public override string ToString() =>
        $"{(IsUnload ? "unload" : "load")} {Scene.Path} ({(IsDone ? Cancelled ? "cancelled" : Error != null ? "failed" : "done" : $"{Progress:0.##}")})";
}
