namespace Engine.Scenes;

/// <summary>Room builders by the room block's "kind"; a block without a kind uses <see cref="Default"/>.</summary>
public static class RoomBuilders
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, IRoomBuilder> _byKind = new(StringComparer.Ordinal);

    /// <summary>Instantiates each template of a cell's legend entry at the cell, under the room's parent.</summary>
    public static IRoomBuilder Default { get; } = new DefaultRoomBuilder();

    public static void Register(string kind, IRoomBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(builder);
        lock (Gate) _byKind[kind] = builder;
    }

    public static bool Unregister(string kind)
    {
        lock (Gate) return _byKind.Remove(kind);
    }

    internal static IEnumerable<int> OneStep(IRoomBuilder builder, RoomContext room)
    {
        builder.Build(room);
        yield return room.Cells.Count;
    }

    public static IRoomBuilder? Find(string? kind)
    {
        if (kind == null) return Default;
        lock (Gate) return _byKind.TryGetValue(kind, out var b) ? b : null;
    }
}
