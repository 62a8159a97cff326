using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;

namespace Engine.Scenes;

internal sealed class SerializedField
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedField(FieldInfo info, string name)
    {
        _field = info;
        Name = name;
        Type = info.FieldType;
        Kind = FieldKinds.Of(Type);
    }

    public SerializedField(PropertyInfo info, string name)
    {
        _property = info;
        Name = name;
        Type = info.PropertyType;
        Kind = FieldKinds.Of(Type);
    }

    public string Name { get; }
    public FieldKind Kind { get; }
    public Type Type { get; }
    public bool CopyOnClone { get; init; } = true;

    /// <summary>The field or property behind it, for copiers compiled once per type.</summary>
    public MemberInfo Member => (MemberInfo?)_field ?? _property!;

    public object? GetValue(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void SetValue(object target, object? value)
    {
        if (_field != null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}

/// <summary>
/// The saved form of a type: public instance fields not marked [NonSerialized], plus non-public ones marked
/// [Serialized] and properties marked [Serialized] (engine components keep their state behind properties),
/// from the type up to (not including) Component, DataAsset or object. Fields of types the loader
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
                var sf = new SerializedField(f, name) { CopyOnClone = attr?.Copy ?? true };
                Add(sf, fields);
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var attr = p.GetCustomAttribute<SerializedAttribute>();
                if (attr == null || !p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
                var name = attr.Name ?? p.Name;
                if (!names.Add(name)) continue;
                Add(new SerializedField(p, name) { CopyOnClone = attr.Copy }, fields);
            }
        }
        Fields = fields.ToArray();
        foreach (var f in Fields) ByName[f.Name] = f;
        HoldsReferences = Fields.Any(f => !FieldKinds.IsShared(f.Kind));
    }

    private void Add(SerializedField sf, List<SerializedField> fields)
    {
        if (sf.Kind == FieldKind.Unsupported)
            Unsupported[sf.Name] = $"fields of type {TypeText(sf.Type)} cannot be read from files";
        else
            fields.Add(sf);
    }

    public static SerializedFields Of(Type type) => _cache.GetOrAdd(type, static t => new SerializedFields(t));

    public SerializedField[] Fields { get; }
    public Dictionary<string, SerializedField> ByName { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> Unsupported { get; } = new(StringComparer.Ordinal);

    /// <summary>False when every field is a plain value, so a struct copy needs no deep pass.</summary>
    public bool HoldsReferences { get; }

    /// <summary>" (did you mean 'speed'?)" for a near miss: another case or up to two typed letters off.</summary>
    public string Suggest(string name)
    {
        SerializedField? best = null;
        int bestDistance = 3;
        foreach (var f in Fields)
        {
            int d = Distance(f.Name.ToLowerInvariant(), name.ToLowerInvariant());
            if (d < bestDistance) { best = f; bestDistance = d; }
        }
        return best != null ? $" (did you mean '{best.Name}'?)" : "";
    }

    private static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    internal static string TypeText(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeText))}>";
    }
}
