namespace Orbalux.Games.JavaBridge;

/// <summary>
/// The Java side of an Android process as the platform wrapper sees it: it makes Java objects and knows the
/// activity in front. A device binds this to the real virtual machine; tests and development runs use a fake.
/// </summary>
public interface IJavaRuntime
{
    /// <summary>A new object of the Java class; a missing class or constructor throws <see cref="JavaBridgeException"/>.</summary>
    JavaObject NewObject(string className, params object?[] args);

    /// <summary>The engine's current activity, or null before one exists.</summary>
    JavaObject? CurrentActivity { get; }
}
