using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>
/// An effect a scene component can ask for: as a routine the caller runs, at the caller's place, or at a given
/// place. A form an effect does not have logs an error and does nothing.
/// </summary>
public abstract class EffectSO : DataAsset
{
    public virtual IEnumerator ExecuteRoutine(Component caller)
    {
        NotImplemented("ExecuteRoutine(caller)");
        yield break;
    }

    public virtual void Execute(Component caller) => NotImplemented("Execute(caller)");

    public virtual void Execute(Vector3 position, float euler_z, Color tint, Transform? parent) =>
        NotImplemented("Execute(position, rotation, tint, parent)");

    private void NotImplemented(string form) =>
        Log.Error($"Effect '{Name}' ({GetType().Name}) has no {form} form; nothing happens.");
}
