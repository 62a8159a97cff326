using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Scenes;

internal sealed class SerializedField
{
    public SerializedField(FieldInfo info, string name)
    {
        Info = info;
        Name = name;
        Kind = FieldKinds.Of(info.FieldType);
    }

    public FieldInfo Info { get; }
    public string Name { get; }
    public FieldKind Kind { get; }
    public Type Type => Info.FieldType;
}

/// <summary>
/// The saved form of a type: public instance fields not marked [NonSerialized], plus non-public ones marked
/// [Serialized], from the type up to (not including) Component, DataAsset or object. Fields of types the loader
/// cannot read are left out and remembered, so a file naming one gets a precise error.
/// </summary>
internal sealed class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, SerializedFields> _cache = new();

    private SerializedFields(Type type)
    {
        var fields = new List<SerializedField>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType) && t != typeof(Component) && t != typeof(DataAsset); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                var attr = f.GetCustomAttribute<SerializedAttribute>();
                bool wanted = f.IsPublic ? !f.IsDefined(typeof(NonSerializedAttribute), inherit: false) : attr != null;
                if (!wanted) continue;
                var name = attr?.Name ?? f.Name;
                if (!names.Add(name)) continue; // a derived field of the same name hides the base one
                var sf = new SerializedField(f, name);
                if (sf.Kind == FieldKind.Unsupported)
                    Unsupported[name] = $"fields of type {TypeText(f.FieldType)} cannot be read from files";
                else
                    fields.Add(sf);
            }
        }
        Fields = fields.ToArray();
        foreach (var f in Fields) ByName[f.Name] = f;
        HoldsReferences = Fields.Any(f => !FieldKinds.IsShared(f.Kind));
    }

    public static SerializedFields Of(Type type) => _cache.GetOrAdd(type, static t => new SerializedFields(t));

    public SerializedField[] Fields { get; }
    public Dictionary<string, SerializedField> ByName { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Unsupported { get; } = new(StringComparer.Ordinal);

    /// <summary>False when every field is a plain value, so a struct copy needs no deep pass.</summary>
    public bool HoldsReferences { get; }

    public string Suggest(string name)
    {
        var close = Fields.FirstOrDefault(f => string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase));
        return close != null ? $" (did you mean '{close.Name}'?)" : "";
    }

    internal static string TypeText(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeText))}>";
    }
}
