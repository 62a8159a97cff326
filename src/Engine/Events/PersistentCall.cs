using System.Globalization;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Events;

/// <summary>
/// One call of an event list written in a scene file: a target, an operation bound once at load and the argument it
/// passes. Invoking it skips a destroyed target and logs (does not rethrow) what the operation throws.
/// </summary>
public sealed class PersistentCall
{
    private readonly Action<SceneObject, object?>? _objectCall;
    private readonly Action<Component, object?>? _componentCall;
    private readonly Delegate? _dynamicCall; // Action<Component, T> of the list's argument type
    private readonly Action<object, object?>? _assetCall;

    internal PersistentCall(SceneObject target, Component? component, string operation, EventArgKind kind, object? argument,
        Action<SceneObject, object?>? objectCall, Action<Component, object?>? componentCall, Delegate? dynamicCall)
    {
        Target = target;
        TargetComponent = component;
        Operation = operation;
        ArgumentKind = kind;
        Argument = argument;
        _objectCall = objectCall;
        _componentCall = componentCall;
        _dynamicCall = dynamicCall;
    }

    internal PersistentCall(DataAsset asset, string operation, EventArgKind kind, object? argument, Action<object, object?> assetCall)
    {
        TargetAsset = asset;
        Operation = operation;
        ArgumentKind = kind;
        Argument = argument;
        _assetCall = assetCall;
    }

    /// <summary>The object called; null for a call on a data asset.</summary>
    public SceneObject? Target { get; }

    /// <summary>The data asset whose own operation runs; null for calls on scene objects.</summary>
    public DataAsset? TargetAsset { get; }

    /// <summary>The component the operation runs on; null for object-level operations (SetActive, Destroy).</summary>
    public Component? TargetComponent { get; }

    public string Operation { get; }
    public EventArgKind ArgumentKind { get; }

    /// <summary>The constant passed (boxed bool, int, float, string or a reference); null for none and dynamic.</summary>
    public object? Argument { get; }

    internal void Invoke() => Run<object?>(null);

    internal void Invoke<T>(T argument) => Run(argument);

    private void Run<T>(T argument)
    {
        if (_assetCall != null)
        {
            try { _assetCall(TargetAsset!, Argument); }
            catch (Exception ex) { Log.Error($"Event call {this} threw {ex.GetType().Name}: {ex.Message}"); }
            return;
        }
        if (TargetComponent != null ? !TargetComponent.IsAlive() : !Target.IsAlive()) return;
        try
        {
            if (_dynamicCall != null) ((Action<Component, T>)_dynamicCall)(TargetComponent!, argument);
            else if (_componentCall != null) _componentCall(TargetComponent!, Argument);
            else _objectCall!(Target!, Argument);
        }
        catch (Exception ex)
        {
            Log.Error($"Event call {this} threw {ex.GetType().Name}: {ex.Message}", (object?)TargetComponent ?? Target);
        }
    }

    /// <summary>The same call aimed at the copies, for a cloned tree; references outside the tree stay as they are.</summary>
    internal PersistentCall Remap(IReadOnlyDictionary<object, object> map)
    {
        if (Target == null) return this;
        var target = map.TryGetValue(Target, out var t) ? (SceneObject)t : Target;
        var component = TargetComponent != null && map.TryGetValue(TargetComponent, out var c) ? (Component)c : TargetComponent;
        var argument = Argument != null && map.TryGetValue(Argument, out var a) ? a : Argument;
        if (target == Target && component == TargetComponent && argument == Argument) return this;
        return new PersistentCall(target, component, Operation, ArgumentKind, argument, _objectCall, _componentCall, _dynamicCall);
    }

    public override string ToString()
    {
        var owner = TargetComponent != null ? TargetComponent.GetType().Name + "." : "";
        var arg = ArgumentKind switch
        {
            EventArgKind.None => "",
            EventArgKind.Dynamic => "dynamic",
            EventArgKind.String => $"\"{Argument}\"",
            _ => Argument is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : Argument?.ToString() ?? "null",
        };
        return TargetAsset != null ? $"{TargetAsset.GetType().Name}.{Operation}({arg}) on asset '{TargetAsset.Path}'" : $"{owner}{Operation}({arg}) on '{Target!.Path}'";
    }
}
