/*
 * Sorts a field's type into one FieldKind, so that other code can switch on a kind instead of
 * testing types. Of answers from a process-wide cache and runs Classify on a miss. Classify calls
 * Of again for the element type of arrays, lists and nullables, so a container is supported only
 * if its element is. IsShared then separates kinds a clone takes over as they are from kinds it
 * must copy or remap.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Events;

namespace Engine.Scenes;

/// <summary>What a field's type is, for reading it from a file and copying it in Instantiate.</summary>
internal enum FieldKind
{
    Unsupported, Bool, Int, Long, Float, Double, String, Enum, Vector2, Vector3, Color,
    SceneObject, Transform, Component, DataAsset, CrossRef, CrossRefTyped, EventList, Array, List, Nullable, Plain,
    // written by name in files: a sound event path, a registered sprite, a registered material
    SoundRef, Sprite, Material,
}

internal static class FieldKinds
{
    /// <summary>
    /// The kind depends on the type alone, so entries never go stale, and two threads classifying
    /// one type at once get the same answer.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldKind> _cache = new();

    internal static FieldKind Of(Type t) => _cache.GetOrAdd(t, Classify);

    /// <summary>Values that need no copy: immutable or shared by reference in a clone.</summary>
    internal static bool IsShared(FieldKind k) => k is FieldKind.Bool or FieldKind.Int or FieldKind.Long or FieldKind.Float
        or FieldKind.Double or FieldKind.String or FieldKind.Enum or FieldKind.Vector2 or FieldKind.Vector3 or FieldKind.Color
        or FieldKind.DataAsset or FieldKind.CrossRef or FieldKind.CrossRefTyped
        or FieldKind.SoundRef or FieldKind.Sprite or FieldKind.Material;

    /// <summary>
    /// Meant for Array, List and Nullable kinds: int[], List&lt;int&gt; and int? all give int. A
    /// type that is neither an array nor generic would fail on the index.
    /// </summary>
    internal static Type ElementType(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>
    /// The first match wins, so the exact and base-type tests must stay ahead of IsPlain.
    /// </summary>
    private static FieldKind Classify(Type t)
    {
        if (t == typeof(bool)) return FieldKind.Bool;
        if (t == typeof(int)) return FieldKind.Int;
        if (t == typeof(long)) return FieldKind.Long;
        if (t == typeof(float)) return FieldKind.Float;
        if (t == typeof(double)) return FieldKind.Double;
        if (t == typeof(string)) return FieldKind.String;
        if (t.IsEnum) return FieldKind.Enum;
        if (t == typeof(Vector2)) return FieldKind.Vector2;
        if (t == typeof(Vector3)) return FieldKind.Vector3;
        if (t == typeof(Color)) return FieldKind.Color;
        if (t == typeof(SceneObject)) return FieldKind.SceneObject;
        if (t == typeof(Transform)) return FieldKind.Transform;
        if (typeof(Component).IsAssignableFrom(t)) return FieldKind.Component;
        if (typeof(DataAsset).IsAssignableFrom(t)) return FieldKind.DataAsset;
        if (t == typeof(CrossSceneRef)) return FieldKind.CrossRef;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(CrossSceneRef<>)) return FieldKind.CrossRefTyped;
        if (typeof(EventListBase).IsAssignableFrom(t))
            return !t.IsAbstract && HasDefaultConstructor(t) ? FieldKind.EventList : FieldKind.Unsupported;
        // The rank test turns int[,] away, while int[][] passes because its element, int[], is
        // itself an Array.
        if (t.IsArray)
            return t.GetArrayRank() == 1 && Of(t.GetElementType()!) != FieldKind.Unsupported ? FieldKind.Array : FieldKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return Of(t.GetGenericArguments()[0]) != FieldKind.Unsupported ? FieldKind.List : FieldKind.Unsupported;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Nullable<>))
            return Of(t.GetGenericArguments()[0]) != FieldKind.Unsupported ? FieldKind.Nullable : FieldKind.Unsupported;
        if (t == typeof(Audio.SoundEventRef)) return FieldKind.SoundRef;
        if (t == typeof(Rendering.Sprite)) return FieldKind.Sprite;
        if (typeof(Rendering.Material).IsAssignableFrom(t)) return FieldKind.Material;
        // Has to come last: an enum of the game's own, for one, is a non-primitive value type and
        // would pass as Plain.
        if (IsPlain(t)) return FieldKind.Plain;
        return FieldKind.Unsupported;
    }

    // A plain class or struct of the game's own: bound field by field from a JSON object.
    private static bool IsPlain(Type t)
    {
        if (t.IsPrimitive || t.IsPointer || t.IsByRef || t.IsInterface || t.ContainsGenericParameters) return false;
        if (t.Assembly == typeof(object).Assembly || (t.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return false;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsValueType) return true;
        // Cloning creates plain classes through Activator, so a class without a parameterless
        // constructor cannot be supported; a struct needs none.
        return t.IsClass && !t.IsAbstract && HasDefaultConstructor(t);
    }

    /// <summary>
    /// Private constructors count too, matching the nonPublic: true used when an instance is
    /// created.
    /// </summary>
    private static bool HasDefaultConstructor(Type t) =>
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}
