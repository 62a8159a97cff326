/*
 * Two opposite checks for other code to call, both ending in the same list; an empty array passes
 * either one.
 */
using Engine.Core;
using Engine.Events;

namespace Tavorine.Story;

/// <summary>Runs <see cref="OnCheckOK"/> when every listed object is shown, or when none is.</summary>
public sealed class CheckIfActive : Component
{
    public bool ignore_if_disabled;
    public SceneObject?[] to_check = Array.Empty<SceneObject?>();
    public EventList OnCheckOK = new();

    public void CheckIfActiveAll()
    {
        if (Ignored) return;
        // A missing or destroyed entry fails this check, while the opposite check below counts it
        // as not shown.
        foreach (var o in to_check)
            if (!o.IsAlive() || !o.ActiveInHierarchy) return;
        OnCheckOK.Invoke();
    }

    public void CheckIfNotActiveAll()
    {
        if (Ignored) return;
        foreach (var o in to_check)
            if (o.IsAlive() && o.ActiveInHierarchy) return;
        OnCheckOK.Invoke();
    }

    private bool Ignored => ignore_if_disabled && !SceneObject.ActiveInHierarchy;
}
