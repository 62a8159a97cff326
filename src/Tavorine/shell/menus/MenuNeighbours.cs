using System.Reflection;
using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Shell.Menus;

/// <summary>
/// What the menus call on components that are not in the game yet (the objective tracker, the skip assist's
/// settings). Each reaches its public operation or field by name and does nothing while it is missing, so the
/// pages need no change when it arrives; replace a use by the direct call once the member exists.
/// </summary>
internal static class MenuNeighbours
{
    /// <summary>Calls the public operation; true when it exists and ran.</summary>
    public static bool Call(Component? target, string operation, Type[] parameters, params object?[] args)
    {
        if (!target.IsAlive()) return false;
        var op = Operations.FindExact(target.GetType(), operation, parameters);
        if (op == null) return false;
        try { op.Invoke(target, args); }
        catch (TargetInvocationException ex) when (ex.InnerException != null) { Log.Exception(ex.InnerException, target); }
        return true;
    }

    /// <summary>A public field or property of the component; <paramref name="fallback"/> when there is none.</summary>
    public static T Read<T>(Component? target, string member, T fallback)
    {
        if (!target.IsAlive()) return fallback;
        var type = target.GetType();
        if (type.GetField(member, BindingFlags.Public | BindingFlags.Instance) is { } f && f.FieldType == typeof(T)) return (T)f.GetValue(target)!;
        if (type.GetProperty(member, BindingFlags.Public | BindingFlags.Instance) is { CanRead: true } p && p.PropertyType == typeof(T)) return (T)p.GetValue(target)!;
        return fallback;
    }

    /// <summary>The first live component of that type name in the loaded scenes, switched-off ones included.</summary>
    public static Component? Find(string typeName)
    {
        foreach (var c in SceneQuery.FindAll<Component>(includeInactive: true))
            if (c.GetType().Name == typeName) return c;
        return null;
    }
}
