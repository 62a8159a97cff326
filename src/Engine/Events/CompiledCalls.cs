using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Engine.Core;

namespace Engine.Events;

/// <summary>Compiled call delegates per operation, built once, so invoking a list does no reflection.</summary>
internal static class CompiledCalls
{
    private static readonly ConcurrentDictionary<MethodInfo, Action<Component, object?>> _boxed = new();
    private static readonly ConcurrentDictionary<(MethodInfo, Type), Delegate> _typed = new();

    /// <summary>(component, argument) for an operation with no parameter or one given as a boxed constant.</summary>
    internal static Action<Component, object?> Boxed(MethodInfo m) => _boxed.GetOrAdd(m, static method =>
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var call = Body(method, c, a);
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    });

    /// <summary>Action&lt;Component, T&gt; passing the list's own argument of type <paramref name="argType"/>.</summary>
    internal static Delegate Typed(MethodInfo m, Type argType) => _typed.GetOrAdd((m, argType), static key =>
    {
        var (method, type) = key;
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(type, "a");
        var call = Body(method, c, a);
        return Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(Component), type), call, c, a).Compile();
    });

    private static Expression Body(MethodInfo method, ParameterExpression c, ParameterExpression a)
    {
        var instance = Expression.Convert(c, method.DeclaringType!);
        var ps = method.GetParameters();
        if (ps.Length == 0) return Expression.Call(instance, method);
        Expression arg = a.Type == ps[0].ParameterType ? a : Expression.Convert(a, ps[0].ParameterType);
        return Expression.Call(instance, method, arg);
    }
}
