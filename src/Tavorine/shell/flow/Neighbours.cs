using System.Reflection;
using Engine.Core;
using Tavorine.Shell.Menus;

namespace Tavorine.Shell.Flow;

/// <summary>
/// Calls the game flow makes on the menus, which do not offer them yet. Each goes to the
/// operation by its name and does nothing while it is missing, so the flow needs no change when they arrive;
/// replace a call here by the direct one once its operation exists.
/// </summary>
internal static class Neighbours
{
    /// <summary>Play goes on: the pause page closes (the menu controller's Resume).</summary>
    public static void ResumePlay() => Call(MenuController.instance, "Resume", Type.EmptyTypes);

    private static void Call(Component? target, string operation, Type[] parameters, params object?[] args)
    {
        if (!target.IsAlive()) return;
        var op = Operations.FindExact(target.GetType(), operation, parameters);
        if (op == null) return;
        try { op.Invoke(target, args); }
        catch (TargetInvocationException ex) when (ex.InnerException != null) { Log.Exception(ex.InnerException, target); }
    }
}
