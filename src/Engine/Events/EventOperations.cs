using Engine.Core;

namespace Engine.Events;

/// <summary>
/// Operations a persistent call may name that are not methods of a component of the game: object-level ones
/// (no "component" in the call: SetActive, Destroy) and ones that apply to any component of a type (SetEnabled).
/// Later layers register their own here (an animator trigger, a particle play). A component's own public
/// operation of the same name and argument wins over a registered one.
/// </summary>
public static class EventOperations
{
    private static readonly object Gate = new();
    private static readonly Dictionary<(string, EventArgKind), Action<SceneObject, object?>> _objectOps = new();
    private static readonly List<(Type Type, string Name, EventArgKind Kind, Action<Component, object?> Call)> _componentOps = new();

    static EventOperations()
    {
        RegisterObjectOperation("SetActive", EventArgKind.Bool, static (o, a) => o.SetActive((bool)a!));
        RegisterObjectOperation("Destroy", EventArgKind.None, static (o, _) => SceneObject.Destroy(o));
        RegisterComponentOperation<Component>("SetEnabled", EventArgKind.Bool, static (c, a) => c.Enabled = (bool)a!);
    }

    /// <summary>An operation on the target object itself. The argument arrives boxed (bool, int, float or string).</summary>
    public static void RegisterObjectOperation(string name, EventArgKind kind, Action<SceneObject, object?> call)
    {
        CheckKind(kind);
        ArgumentNullException.ThrowIfNull(call);
        lock (Gate) _objectOps[(name, kind)] = call;
    }

    /// <summary>An operation on any component of type <typeparamref name="T"/> (or derived).</summary>
    public static void RegisterComponentOperation<T>(string name, EventArgKind kind, Action<T, object?> call) where T : Component
    {
        CheckKind(kind);
        ArgumentNullException.ThrowIfNull(call);
        lock (Gate)
        {
            _componentOps.RemoveAll(op => op.Type == typeof(T) && op.Name == name && op.Kind == kind);
            _componentOps.Add((typeof(T), name, kind, (c, a) => call((T)c, a)));
        }
    }

    internal static Action<SceneObject, object?>? FindObjectOperation(string name, EventArgKind kind)
    {
        lock (Gate) return _objectOps.TryGetValue((name, kind), out var op) ? op : null;
    }

    /// <summary>The registration for the most derived type the component is (or derives from).</summary>
    internal static Action<Component, object?>? FindComponentOperation(Type componentType, string name, EventArgKind kind)
    {
        lock (Gate)
        {
            for (var t = componentType; t != null && typeof(Component).IsAssignableFrom(t); t = t.BaseType)
                foreach (var op in _componentOps)
                    if (op.Type == t && op.Name == name && op.Kind == kind) return op.Call;
        }
        return null;
    }

    internal static string DescribeObjectOperations()
    {
        lock (Gate)
            return string.Join(", ", _objectOps.Keys.OrderBy(k => k.Item1, StringComparer.Ordinal).Select(k => $"{k.Item1}({KindText(k.Item2)})"));
    }

    internal static string KindText(EventArgKind kind) => kind switch
    {
        EventArgKind.None => "",
        EventArgKind.Bool => "bool",
        EventArgKind.Int => "int",
        EventArgKind.Float => "float",
        EventArgKind.String => "string",
        _ => kind.ToString().ToLowerInvariant(),
    };

    private static void CheckKind(EventArgKind kind)
    {
        if (kind is EventArgKind.Object or EventArgKind.Dynamic)
            throw new ArgumentException("Registered operations take no argument or a bool, int, float or string.", nameof(kind));
    }
}
