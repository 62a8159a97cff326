/*
 * Builds FakeJavaObject trees that answer field reads and method calls like the Java objects they
 * name. Field-based shapes go through Object, while lists, maps, iterators and strings get their
 * behaviour from delegates that close over a copied array or a value. None of these objects is
 * given a runtime, so calls on them are not logged and cannot be scripted. CallBack goes the other
 * way, invoking a game proxy.
 */
using Orbalux.Games.JavaBridge;

namespace Tavorine.Development.FakeJava;

/// <summary>Builders for the Java shapes the platform layer answers with.</summary>
public static class FakeJava
{
    /// <summary>
    /// Fields are set in the order given, so a repeated name keeps its last value.
    /// </summary>
    public static FakeJavaObject Object(string className, params (string Field, object? Value)[] fields)
    {
        var o = new FakeJavaObject(className);
        foreach (var (f, v) in fields) o.Field(f, v);
        return o;
    }

    /// <summary>A successful result object carrying <paramref name="data"/>.</summary>
    public static FakeJavaObject Result(object? data) =>
        Object("com.orbalux.games.OrbaluxResult", ("error", null), ("data", data));

    /// <summary>A failed result object; its data is set too, so a reader that looks at it is caught.</summary>
    public static FakeJavaObject Error(int code, string? message, object? data = null) =>
        Object("com.orbalux.games.OrbaluxResult", ("error", Object("com.orbalux.games.OrbaluxError", ("code", code), ("message", message))), ("data", data));

    public static FakeJavaObject List(params object?[] items)
    {
        // The copy fixes the size and the items, so a later change to the caller's array does not
        // reach the list.
        var copy = items.ToArray();
        return new FakeJavaObject("java.util.ArrayList")
            .Method("size", _ => copy.Length)
            .Method("get", a => a[0] is int i && i >= 0 && i < copy.Length ? copy[i] : throw new JavaBridgeException("java.lang.IndexOutOfBoundsException"))
            .Method("toString", _ => "[" + string.Join(", ", copy.Select(c => c?.ToString() ?? "null")) + "]");
    }

    /// <summary>
    /// Entries come out in the order given and repeated keys are all kept, unlike in a real hash
    /// map.
    /// </summary>
    public static FakeJavaObject Map(params (string Key, object? Value)[] entries)
    {
        var copy = entries.ToArray();
        return new FakeJavaObject("java.util.HashMap").Method("entrySet", _ => new FakeJavaObject("java.util.Set").Method("iterator", _ =>
        {
            // The cursor belongs to one iterator call, so the map can be walked again from the
            // start; only next moves it.
            int next = 0;
            return new FakeJavaObject("java.util.Iterator")
                .Method("hasNext", _ => next < copy.Length)
                .Method("next", _ =>
                {
                    var (k, v) = copy[next++];
                    return new FakeJavaObject("java.util.Map$Entry").Method("getKey", _ => k).Method("getValue", _ => v);
                });
        }));
    }

    /// <summary>
    /// The text is reached by calling toString, which returns null when the text is null.
    /// </summary>
    public static FakeJavaObject Text(string? text) => new FakeJavaObject("java.lang.String").Method("toString", _ => text);

    public static FakeJavaObject Container(string? base64, string? timestamp) =>
        Object("com.orbalux.games.storage.BlobContainer", ("serverSyncTimestamp", timestamp), ("base64String", base64));

    /// <summary>
    /// Each profile sits in a result with its own error field, separate from the error of the
    /// result around the whole map.
    /// </summary>
    public static FakeJavaObject ProfileEntry(string? playerId, string? handle) =>
        Object("com.orbalux.games.player.ProfileResult", ("error", null), ("profile", Object("com.orbalux.games.player.Profile", ("playerId", playerId), ("handle", handle))));

    public static FakeJavaObject CrashConfig(string? projectId, string? playerId, bool foreground) =>
        Object("com.orbalux.games.performance.crashreporting.Config", ("projectId", projectId), ("playerId", playerId),
            ("applicationId", "com.tavorine.game"), ("applicationVersion", "1.0"), ("applicationBuildVersion", "100"),
            ("deviceModel", "Fake Device"), ("deviceOSVersion", "14"), ("applicationIsInForeground", foreground));

    /// <summary>Calls a proxy the way the Java layer does.</summary>
    public static object? CallBack(object? proxy, string method, params object?[] args) =>
        proxy is JavaProxy p ? p.Invoke(method, args) : throw new JavaBridgeException("the callback argument is not a proxy");
}
