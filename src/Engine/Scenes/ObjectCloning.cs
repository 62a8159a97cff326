/*
 * Copies an object tree in two passes. CopyObject first builds the objects, transforms and
 * components and records each original with its copy in a map; only then does ComponentCopier fill
 * in component fields, because a field may point at something later in the tree. CopyValue does
 * the deep part: it looks references up in the map and rebuilds lists, arrays and plain objects.
 * Instantiate adds pose, parent or target scene, and id registration, while ObjectReader calls
 * CloneTree directly for templates in a file.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Numerics;
using Engine.Core;
using Engine.Events;

namespace Engine.Scenes;

/// <summary>
/// Instantiate: a deep copy of an object tree. Serialized fields are copied; lists, arrays and nested plain
/// objects are copied too; references to objects, transforms and components inside the copied tree point at
/// their copies (a cloned room's fields point at its own new cells), everything else (assets, outside objects)
/// is shared. Event lists are copied with their calls aimed the same way. The copy is assembled off-scene, so its
/// creation callbacks see it complete.
/// </summary>
internal static class ObjectCloning
{
    /// <summary>
    /// A field's own value is depth 0 and each container or plain object adds one, so unshared
    /// values at depths 0 to 31 are copied and one at depth 32 throws. A cycle among plain objects
    /// thus ends in an exception instead of a stack overflow.
    /// </summary>
    private const int MaxDepth = 32;

    internal static void Install() => ObjectCloner.Implementation = Instantiate;

    private static SceneObject Instantiate(SceneObject template, Transform? parent, Vector3 position, float rotation, bool worldSpace)
    {
        var host = EngineHost.Current;
        if (template.Host != host) throw new InvalidOperationException($"'{template.Name}' belongs to another engine host.");
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot instantiate '{template.Name}': it is destroyed.");
        var system = SceneSystem.Of(host);
        var copy = CloneTree(template, system.StagingScene, out _);
        var t = copy.Transform;
        // The requested pose is turned into the parent's space: a world rotation of 120 under a
        // parent at 90 becomes a local 30. Without a parent, local and world are the same, so the
        // values are used directly.
        if (worldSpace && parent != null)
        {
            t.LocalPosition = parent.InverseTransformPoint(position);
            t.LocalRotation = rotation - parent.Rotation;
        }
        else
        {
            t.LocalPosition = position;
            t.LocalRotation = rotation;
        }
        // Leaves the staging scene only after the pose is set. keepWorld: false keeps the local
        // values just written; true would recompute them from the staging pose.
        if (parent != null) t.SetParent(parent, keepWorld: false);
        else copy.MoveToScene(host.TargetScene);
        system.Ids.RegisterTree(copy);
        return copy;
    }

    /// <summary>Copies the tree as a root of <paramref name="scene"/> (which must not be live); <paramref name="map"/> takes each original to its copy.</summary>
    internal static SceneObject CloneTree(SceneObject template, Scene scene, out Dictionary<object, object> map)
    {
        int objects = 0, components = 0;
        // Destroyed objects and components are counted here but skipped by CopyObject, so the
        // totals are upper bounds. Each object needs two map entries, itself and its transform: 3
        // objects with 4 components reserve 10.
        Count(template, ref objects, ref components);
        // sized once: a room copies the same small template thousands of times
        map = new Dictionary<object, object>(2 * objects + components, ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>(components);
        var root = CopyObject(template, scene, null, map, pairs);
        // Starts only when the map is complete; copying fields earlier would leave references to
        // later objects aimed at the originals.
        foreach (var (from, to) in pairs)
        {
            ComponentCopier.Of(from.GetType()).CopyFields(from, to, map);
            // Runs right after this component's own fields. Components later in the list still
            // hold their constructor values, so CopiedFrom cannot rely on them.
            if (to is ICopyAware aware) aware.CopiedFrom(from);
        }
        return root;
    }

    private static void Count(SceneObject o, ref int objects, ref int components)
    {
        objects++;
        components += o._components.Count;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) Count(children[i].SceneObject, ref objects, ref components);
    }

    /// <summary>
    /// How one component type is made and its fields copied: compiled once, so a copy reads and writes each field
    /// directly instead of through reflection and a box per value. Values that need a deep copy or a remap still
    /// go through <see cref="CopyValue"/>.
    /// </summary>
    private sealed class ComponentCopier
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, ComponentCopier> _cache = new();

        private readonly Func<object> _create;
        /// <summary>
        /// Null when compiling failed; CopyFields then goes through reflection with the same rules.
        /// </summary>
        private readonly Action<object, object, Dictionary<object, object>>? _copy;
        private readonly SerializedField[] _fields;

        private ComponentCopier(Type type)
        {
            _fields = SerializedFields.Of(type).Fields.Where(f => f.CopyOnClone).ToArray();
            // The slower creator is set first, so it remains in place if there is no parameterless
            // constructor or compiling fails.
            _create = () => Activator.CreateInstance(type, nonPublic: true)!;
            try
            {
                var ctor = type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
                if (ctor != null) _create = Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
                _copy = Compile(type, _fields);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                _copy = null; // copied through reflection, as any type the compiler cannot handle
            }
        }

        public static ComponentCopier Of(Type type) => _cache.GetOrAdd(type, static t => new ComponentCopier(t));

        public Component Create() => (Component)_create();

        public void CopyFields(object from, object to, Dictionary<object, object> map)
        {
            if (_copy != null) { _copy(from, to, map); return; }
            foreach (var f in _fields)
            {
                var v = f.GetValue(from);
                f.SetValue(to, FieldKinds.IsShared(f.Kind) ? v : CopyValue(v, map, 0));
            }
        }

        /// <summary>
        /// Found by name among non-public static methods: making CopyValue public would leave this
        /// null, and a second overload would make the lookup ambiguous.
        /// </summary>
        private static readonly System.Reflection.MethodInfo CopyValueMethod =
            typeof(ObjectCloning).GetMethod(nameof(CopyValue), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!;

        /// <summary>
        /// Builds one assignment per field. For an int hp and a List&lt;int&gt; path the result
        /// amounts to dst.hp = src.hp and dst.path = (List&lt;int&gt;)CopyValue(src.path, map, 0).
        /// </summary>
        private static Action<object, object, Dictionary<object, object>> Compile(Type type, SerializedField[] fields)
        {
            var from = Expression.Parameter(typeof(object), "from");
            var to = Expression.Parameter(typeof(object), "to");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var src = Expression.Variable(type, "src");
            var dst = Expression.Variable(type, "dst");
            var body = new List<Expression> { Expression.Assign(src, Expression.Convert(from, type)), Expression.Assign(dst, Expression.Convert(to, type)) };
            foreach (var f in fields)
            {
                Expression read = Expression.MakeMemberAccess(src, f.Member);
                // Converting to object boxes a struct afresh, which CopyValue depends on when it
                // edits a plain struct in place.
                Expression value = FieldKinds.IsShared(f.Kind)
                    ? read
                    : Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(read, typeof(object)), map, Expression.Constant(0)), f.Type);
                body.Add(Expression.Assign(Expression.MakeMemberAccess(dst, f.Member), value));
            }
            return Expression.Lambda<Action<object, object, Dictionary<object, object>>>(Expression.Block(new[] { src, dst }, body), from, to, map).Compile();
        }
    }

    private static SceneObject CopyObject(SceneObject src, Scene scene, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        if (parent != null) dst.Transform.SetParent(parent, keepWorld: false);
        var st = src.Transform;
        var dt = dst.Transform;
        dt.LocalPosition = st.LocalPosition;
        dt.LocalRotation = st.LocalRotation;
        dt.LocalScale = st.LocalScale;
        if (!src.ActiveSelf) dst.SetActive(false);
        // Object and transform are both entered, because a field may refer to the same node
        // through either type.
        map[src] = dst;
        map[st] = dt;
        var comps = src._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A destroyed component gets no map entry, so a field that refers to it keeps pointing
            // at the original.
            if (c.IsDestroyed) continue;
            var copy = ComponentCopier.Of(c.GetType()).Create();
            copy.Enabled = c.Enabled;
            // Attached without lifecycle calls, since the fields still hold constructor values
            // until the second pass.
            dst.AttachComponent(copy, runLifecycle: false);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var children = st.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].SceneObject.IsDestroyed) CopyObject(children[i].SceneObject, scene, dt, map, pairs);
        return dst;
    }

    /// <summary>
    /// Reflection copy for the inside of plain values. For a struct, from and to are the same box,
    /// so shared fields are written back unchanged and the others replaced by their copies.
    /// </summary>
    private static void CopyFields(object from, object to, Dictionary<object, object> map, int depth)
    {
        foreach (var f in SerializedFields.Of(from.GetType()).Fields)
        {
            if (!f.CopyOnClone) continue;
            var v = f.GetValue(from);
            f.SetValue(to, FieldKinds.IsShared(f.Kind) ? v : CopyValue(v, map, depth));
        }
    }

    private static object? CopyValue(object? v, Dictionary<object, object> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            // A reference missing from the map lies outside the copied tree and stays shared.
            case SceneObject or Transform or Component: return map.TryGetValue(v, out var m) ? m : v;
            case EventListBase list: return list.CloneRemapped(map);
            case string or DataAsset or CrossSceneRef: return v;
        }
        // Uses the runtime type, not the field's declared one. A boxed int? arrives as null or as
        // an int, so the Nullable kind does not occur here.
        var t = v.GetType();
        var kind = FieldKinds.Of(t);
        if (FieldKinds.IsShared(kind)) return v;
        if (depth >= MaxDepth) throw new InvalidOperationException($"Instantiate: values nested deeper than {MaxDepth} levels ({t.Name}); is there a cycle?");
        switch (kind)
        {
            case FieldKind.Array:
            {
                var a = (Array)v;
                // Shared elements need no visit each, so a shallow clone is enough; the list case
                // does the same through the copy constructor.
                if (FieldKinds.IsShared(FieldKinds.Of(t.GetElementType()!))) return a.Clone();
                var copy = Array.CreateInstance(t.GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), map, depth + 1), i);
                return copy;
            }
            case FieldKind.List:
            {
                if (FieldKinds.IsShared(FieldKinds.Of(t.GetGenericArguments()[0]))) return Activator.CreateInstance(t, v);
                var copy = (IList)Activator.CreateInstance(t)!;
                foreach (var item in (IList)v) copy.Add(CopyValue(item, map, depth + 1));
                return copy;
            }
            case FieldKind.Plain when t.IsValueType:
                // v is already a fresh box (read through reflection); only its reference fields need copies
                if (SerializedFields.Of(t).HoldsReferences) CopyFields(v, v, map, depth + 1);
                return v;
            // Plain copies are not entered in the map, so two fields holding the same plain object
            // end up with two separate copies.
            case FieldKind.Plain:
            {
                var copy = Activator.CreateInstance(t, nonPublic: true)!;
                CopyFields(v, copy, map, depth + 1);
                return copy;
            }
            // A value whose runtime type is Unsupported stays shared with the original.
            default:
                return v;
        }
    }
}
