namespace Engine.Core;

/// <summary>
/// A static whose value belongs to the flow of control (an async-local value) rather than to a host: the set-up a
/// runner or a test makes around its hosts, such as the log's sinks and the content folder, made before the host
/// and still there after it. Workers started from the flow (save continuations) see the same value; tests on
/// other threads each have their own.
/// </summary>
public sealed class FlowLocal<T> where T : class, new()
{
    private readonly AsyncLocal<T?> _value = new();

    /// <summary>The flow's value, made on first use.</summary>
    public T Value => _value.Value ??= new T();

    /// <summary>The flow's value, or null when it has none yet (reading it makes none).</summary>
    public T? Peek => _value.Value;

    /// <summary>Gives this flow a value of its own from here on; flows started earlier keep the old one.</summary>
    public void Replace(T value) => _value.Value = value;
}
