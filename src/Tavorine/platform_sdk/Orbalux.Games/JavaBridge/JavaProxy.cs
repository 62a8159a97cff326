namespace Orbalux.Games.JavaBridge;

/// <summary>
/// A C# object standing in for a Java interface. The Java side calls <see cref="Invoke"/> with the method's name
/// and arguments, on whatever thread it likes.
/// </summary>
public abstract class JavaProxy
{
    protected JavaProxy(string interfaceName)
    {
        InterfaceName = interfaceName;
    }

    /// <summary>The Java interface this proxy implements, such as "com.orbalux.games.Callback".</summary>
    public string InterfaceName { get; }

    /// <summary>Runs the interface method; an unknown name throws <see cref="JavaBridgeException"/>.</summary>
    public abstract object? Invoke(string methodName, object?[] args);

    protected JavaBridgeException UnknownMethod(string methodName) =>
        new($"{InterfaceName} has no method {methodName}");
}
