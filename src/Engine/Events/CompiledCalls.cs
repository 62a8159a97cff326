using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Events;

/// <summary>
/// Call delegates per operation, built once, so invoking a list does no reflection. They are open-instance
/// delegates of the method itself wrapped in a small cast, not compiled code: a menu canvas binds dozens of
/// operations in the frame that loads it, and compiling each one was most of that frame.
/// </summary>
internal static class CompiledCalls
{
    private static readonly ConcurrentDictionary<MethodInfo, Action<Component, object?>> _boxed = new();
    private static readonly ConcurrentDictionary<(MethodInfo, Type), Delegate> _typed = new();

    /// <summary>(component, argument) for an operation with no parameter or one given as a boxed constant.</summary>
    internal static Action<Component, object?> Boxed(MethodInfo m) =>
        _boxed.GetOrAdd(m, static method => (Action<Component, object?>)Make(method, typeof(object)));

    /// <summary>Action&lt;Component, T&gt; passing the list's own argument of type <paramref name="argType"/>.</summary>
    internal static Delegate Typed(MethodInfo m, Type argType) => _typed.GetOrAdd((m, argType), static key => Make(key.Item1, key.Item2));

    private static Delegate Make(MethodInfo method, Type argType)
    {
        var ps = method.GetParameters();
        var owner = method.DeclaringType!;
        bool returns = method.ReturnType != typeof(void);
        var (name, types) = ps.Length == 0
            ? returns ? (nameof(NoArgFunc), new[] { owner, argType, method.ReturnType }) : (nameof(NoArg), new[] { owner, argType })
            : returns ? (nameof(OneArgFunc), new[] { owner, argType, ps[0].ParameterType, method.ReturnType }) : (nameof(OneArg), new[] { owner, argType, ps[0].ParameterType });
        var helper = typeof(CompiledCalls).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types);
        return (Delegate)helper.Invoke(null, new object[] { method })!;
    }

    // an unused result is dropped, as a call from a list has nowhere to put it
    private static Action<Component, A> NoArg<T, A>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (c, _) => call((T)(object)c);
    }

    private static Action<Component, A> NoArgFunc<T, A, R>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, R>>();
        return (c, _) => call((T)(object)c);
    }

    private static Action<Component, A> OneArg<T, A, P>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, P>>();
        return (c, a) => call((T)(object)c, Cast<A, P>(a));
    }

    private static Action<Component, A> OneArgFunc<T, A, P, R>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, P, R>>();
        return (c, a) => call((T)(object)c, Cast<A, P>(a));
    }

    private static readonly ConcurrentDictionary<MethodInfo, Action<object, object?>> _assets = new();

    /// <summary>(asset, boxed constant) for a data asset's operation with no parameter or one constant.</summary>
    internal static Action<object, object?> ForAsset(MethodInfo m) => _assets.GetOrAdd(m, static method =>
    {
        var ps = method.GetParameters();
        var owner = method.DeclaringType!;
        bool returns = method.ReturnType != typeof(void);
        var (name, types) = ps.Length == 0
            ? returns ? (nameof(AssetNoArgFunc), new[] { owner, method.ReturnType }) : (nameof(AssetNoArg), new[] { owner })
            : returns ? (nameof(AssetOneArgFunc), new[] { owner, ps[0].ParameterType, method.ReturnType }) : (nameof(AssetOneArg), new[] { owner, ps[0].ParameterType });
        var helper = typeof(CompiledCalls).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(types);
        return (Action<object, object?>)helper.Invoke(null, new object[] { method })!;
    });

    private static Action<object, object?> AssetNoArg<T>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T>>();
        return (o, _) => call((T)o);
    }

    private static Action<object, object?> AssetNoArgFunc<T, R>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, R>>();
        return (o, _) => call((T)o);
    }

    private static Action<object, object?> AssetOneArg<T, P>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Action<T, P>>();
        return (o, a) => call((T)o, (P)a!);
    }

    private static Action<object, object?> AssetOneArgFunc<T, P, R>(MethodInfo m) where T : class
    {
        var call = m.CreateDelegate<Func<T, P, R>>();
        return (o, a) => call((T)o, (P)a!);
    }

    // a reference or a boxed constant; for the same value type the JIT drops the box, so a float list passes its float as it is
    private static P Cast<A, P>(A a) => (P)(object)a!;
}
