using Orbalux.Games.JavaBridge;

namespace Tavorine.Development.FakeJava;

/// <summary>
/// A Java object made of a field table and a method table. A missing field or method throws
/// <see cref="JavaBridgeException"/> as the real bridge does; calls are written to the runtime's log when it has one.
/// </summary>
public class FakeJavaObject : JavaObject
{
    private readonly Dictionary<string, object?> _fields = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?[], object?>> _methods = new(StringComparer.Ordinal);

    public FakeJavaObject(string className, FakeJavaRuntime? runtime = null)
    {
        ClassName = className;
        Runtime = runtime;
    }

    public override string ClassName { get; }

    public FakeJavaRuntime? Runtime { get; }

    public FakeJavaObject Field(string name, object? value)
    {
        lock (_fields) _fields[name] = value;
        return this;
    }

    public FakeJavaObject Method(string name, Func<object?[], object?> body)
    {
        lock (_methods) _methods[name] = body;
        return this;
    }

    protected override object? ReadField(string fieldName)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(fieldName, out var v)) return v;
        }
        throw new JavaBridgeException($"java.lang.NoSuchFieldError: {ClassName}.{fieldName}");
    }

    protected override object? InvokeMethod(string methodName, object?[] args)
    {
        Runtime?.Record(new JavaCall(ClassName, methodName, args, Environment.CurrentManagedThreadId));
        // a scripted answer wins over the object's own
        var body = Runtime?.AnswerFor(ClassName, methodName);
        if (body == null) lock (_methods) _methods.TryGetValue(methodName, out body);
        if (body == null && methodName == "toString") return ClassName;
        if (body == null) throw new JavaBridgeException($"java.lang.NoSuchMethodError: {ClassName}.{methodName}");
        return body(args);
    }
}
