using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Finds a component's operations by name, for messages, delayed calls, routines started by name, event lists
/// and clip events. Only methods declared on component types below <see cref="Component"/> are reachable, so a
/// name read from data can never reach the engine's own plumbing or anything outside the components.
/// </summary>
public static class Operations
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo[]> _cache = new();

    /// <summary>Methods of that name declared on the type or its component base types; public only when asked.</summary>
    public static MethodInfo[] Find(Type type, string name, bool publicOnly)
    {
        return _cache.GetOrAdd((type, name, publicOnly), static key =>
        {
            var (t, n, pub) = key;
            var found = new List<MethodInfo>();
            for (var cur = t; cur != null && cur != typeof(Component) && typeof(Component).IsAssignableFrom(cur); cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(AnyInstance | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition || m.IsSpecialName) continue;
                    if (pub && !m.IsPublic) continue;
                    // an override is found once, at the most derived type
                    if (found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    found.Add(m);
                }
            }
            return found.ToArray();
        });
    }

    /// <summary>A public operation with exactly the given parameter types (none for a parameterless call).</summary>
    public static MethodInfo? FindExact(Type type, string name, params Type[] parameters)
    {
        foreach (var m in Find(type, name, publicOnly: true))
        {
            var ps = m.GetParameters();
            if (ps.Length != parameters.Length) continue;
            bool ok = true;
            for (int i = 0; i < ps.Length; i++)
                if (ps[i].ParameterType != parameters[i]) { ok = false; break; }
            if (ok) return m;
        }
        return null;
    }

    internal static bool TryInvokeMessage(Component c, string name, object? argument)
    {
        MethodInfo? pick = null;
        bool passArg = false;
        foreach (var m in Find(c.GetType(), name, publicOnly: true))
        {
            var ps = m.GetParameters();
            if (ps.Length == 1 && argument != null && ps[0].ParameterType.IsInstanceOfType(argument)) { pick = m; passArg = true; break; }
            if (ps.Length == 0 && pick == null) pick = m;
        }
        // a missing argument still reaches an operation that takes one object: it gets nothing
        if (pick == null && argument == null)
        {
            foreach (var m in Find(c.GetType(), name, publicOnly: true))
            {
                var ps = m.GetParameters();
                if (ps.Length == 1 && !ps[0].ParameterType.IsValueType) { pick = m; passArg = true; break; }
            }
        }
        if (pick == null) return false;
        Call(c, pick, passArg ? new[] { argument } : Array.Empty<object?>());
        return true;
    }

    internal static IEnumerator? CreateRoutineByName(Component c, string name, object? argument)
    {
        foreach (var m in Find(c.GetType(), name, publicOnly: false))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0 && argument == null) return (IEnumerator?)Call(c, m, Array.Empty<object?>());
            if (ps.Length == 1 && (argument == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)))
                return (IEnumerator?)Call(c, m, new[] { argument });
        }
        return null;
    }

    internal static MethodInfo? FindParameterless(Type type, string name)
    {
        foreach (var m in Find(type, name, publicOnly: false))
            if (m.GetParameters().Length == 0) return m;
        return null;
    }

    /// <summary>Calls a method, logging (not throwing) what the call throws.</summary>
    internal static object? Call(Component c, MethodInfo m, object?[] args)
    {
        try { return m.Invoke(c, args); }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Exception(ex.InnerException, c);
            return null;
        }
    }
}
