namespace Orbalux.Games.JavaBridge;

/// <summary>What the bridge raises for a missing class, method or field, a Java exception, or an answer of the wrong type.</summary>
public class JavaBridgeException : Exception
{
    public JavaBridgeException(string message) : base(message) { }

    public JavaBridgeException(string message, Exception inner) : base(message, inner) { }
}
