/*
 * Maps type names written in files to component and data-asset types. Register scans an assembly
 * and fills two maps, one by full name and one by short name, and TryResolve searches them in that
 * order; the public Resolve methods turn its error text into an exception. Both maps and the
 * assembly list are shared by the whole process, so they are touched only under Gate.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Component and data-asset types that files may name, taken only from assemblies registered here (the engine
/// registers itself; the game and the tests register theirs). A short name must be unique; otherwise files
/// write the full name.
/// </summary>
public static class TypeRegistry
{
    private static readonly object Gate = new();
    private static readonly List<Assembly> _assemblies = new();
    private static readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    /// <summary>
    /// Runs before the first use of the class and after the field initializers above, so the
    /// engine's types are known to every lookup.
    /// </summary>
    static TypeRegistry() => Register(typeof(TypeRegistry).Assembly);

    public static IReadOnlyList<Assembly> Assemblies
    {
        // Hands out a copy, so a caller can enumerate it while another thread registers.
        get { lock (Gate) return _assemblies.ToArray(); }
    }

    /// <summary>Adds the component and data-asset types of an assembly; registering twice does nothing.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (_assemblies.Contains(assembly)) return;
            _assemblies.Add(assembly);
            Type?[] types;
            // When some types fail to load, ex.Types still holds the others, with null in place of
            // the failed ones; the loop skips those.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types; }
            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.ContainsGenericParameters) continue;
                if (!typeof(Component).IsAssignableFrom(t) && !typeof(DataAsset).IsAssignableFrom(t)) continue;
                if (!_byShortName.TryGetValue(t.Name, out var list)) _byShortName[t.Name] = list = new List<Type>();
                list.Add(t);
                var full = t.FullName ?? t.Name;
                _byFullName[full] = t;
                // Reflection writes a nested type as Outer+Inner; this second key lets files write
                // Outer.Inner, the form the ambiguity message suggests.
                _byFullName[full.Replace('+', '.')] = t;
            }
        }
    }

    /// <summary>A component type by short or full name; throws <see cref="ArgumentException"/> with the reason.</summary>
    public static Type ResolveComponent(string name) => TryResolve(name, typeof(Component), out var t, out var error) ? t! : throw new ArgumentException(error);

    public static Type ResolveDataAsset(string name) => TryResolve(name, typeof(DataAsset), out var t, out var error) ? t! : throw new ArgumentException(error);

    internal static bool TryResolve(string name, Type baseType, out Type? type, out string error)
    {
        type = null;
        string what = baseType == typeof(DataAsset) ? "data asset" : "component";
        lock (Gate)
        {
            if (!_byFullName.TryGetValue(name, out var found))
            {
                if (_byShortName.TryGetValue(name, out var list))
                {
                    // Only types of the wanted kind count towards ambiguity, so a component and a
                    // data asset may share a short name.
                    var fitting = list.Where(baseType.IsAssignableFrom).ToList();
                    if (fitting.Count > 1)
                    {
                        error = $"{what} type name '{name}' is ambiguous; write the full name ({string.Join(", ", fitting.Select(t => t.FullName!.Replace('+', '.')))})";
                        return false;
                    }
                    // With no fitting type, the first of the wrong kind is taken on purpose: the
                    // check below then reports the wrong kind instead of an unknown name.
                    found = fitting.Count == 1 ? fitting[0] : list[0];
                }
            }
            if (found == null)
            {
                error = $"unknown {what} type '{name}'";
                return false;
            }
            if (!baseType.IsAssignableFrom(found))
            {
                error = $"'{name}' is not a {what} type";
                return false;
            }
            type = found;
            error = "";
            return true;
        }
    }
}
