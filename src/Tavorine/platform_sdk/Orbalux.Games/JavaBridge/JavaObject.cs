namespace Orbalux.Games.JavaBridge;

/// <summary>
/// A handle on a Java object. Arguments travel as string (null is a Java null), int, long, bool, string arrays,
/// other handles and proxies; answers come back as the same kinds. The typed readers check what came back, so a
/// malformed answer is a <see cref="JavaBridgeException"/> naming the method or field, never a cast error.
/// </summary>
public abstract class JavaObject
{
    public abstract string ClassName { get; }

    /// <summary>Calls the method and returns its raw answer.</summary>
    protected abstract object? InvokeMethod(string methodName, object?[] args);

    /// <summary>Reads the field's raw value; a missing field throws <see cref="JavaBridgeException"/>.</summary>
    protected abstract object? ReadField(string fieldName);

    public void Call(string methodName, params object?[] args) => InvokeMethod(methodName, args);

    public T Call<T>(string methodName, params object?[] args) =>
        As<T>(InvokeMethod(methodName, args), $"{ClassName}.{methodName}()");

    public T Get<T>(string fieldName) => As<T>(ReadField(fieldName), $"{ClassName}.{fieldName}");

    private static T As<T>(object? raw, string what)
    {
        if (raw is T value) return value;
        if (raw == null)
        {
            if (default(T) == null) return default!;
            throw new JavaBridgeException($"{what} is null where a {typeof(T).Name} was expected");
        }
        // Java widens an int where a long is read
        if (typeof(T) == typeof(long) && raw is int i) return (T)(object)(long)i;
        throw new JavaBridgeException($"{what} is a {raw.GetType().Name} where a {typeof(T).Name} was expected");
    }

    public override string ToString()
    {
        try { return Call<string>("toString") ?? "null"; }
        catch (JavaBridgeException) { return ClassName; }
    }
}
