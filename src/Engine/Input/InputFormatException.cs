namespace Engine.Input;

/// <summary>An action asset or a binding-overrides text that cannot be read; the message names the source and the object.</summary>
public sealed class InputFormatException : Exception
{
    public InputFormatException(string message) : base(message) { }
    public InputFormatException(string message, Exception inner) : base(message, inner) { }
}
