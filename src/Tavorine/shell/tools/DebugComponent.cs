using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Tweening;

namespace Tavorine.Shell.Tools;

/// <summary>
/// Watches one scene object for the developers: logs when it is switched on or off, destroyed, renamed or
/// re-parented, and K punches its scale. Quiet (and K does nothing) outside trailer and development builds.
/// </summary>
public sealed class DebugComponent : Component
{
    public Transform? original_parent;
    public string original_name = "";
    public Vector3 punch = new(0.2f, 0.2f, 0f);
    public float duration = 0.25f;
    public float elasticity = 1f;
    public int vibrato = 10;

    protected override void OnCreate()
    {
        original_parent = Transform.Parent;
        original_name = SceneObject.Name;
    }

    protected override void OnEnable() => Say(" enabled!");

    protected override void OnDisable() => Say(" disabled!");

    protected override void OnDestroyed() => Say(" destroyed!");

    private void Say(string what)
    {
        if (DevTools.Allowed()) Log.Info(SceneObject.Name + what, SceneObject);
    }

    protected override void OnFrame()
    {
        if (!DevTools.Allowed()) return;
        if (DevTools.Keys.WasPressedThisFrame(Key.K)) Tweens.PunchScaleUnheld(Transform, punch, duration, vibrato, elasticity);
        if (SceneObject.Name != original_name)
        {
            Log.Info("NAME CHANGED for " + original_name, SceneObject);
            original_name = SceneObject.Name;
        }
        var parent = Transform.Parent;
        if (parent != original_parent)
        {
            Log.Info("PARENT CHANGED for " + original_name, SceneObject);
            Log.Info("from " + (original_parent?.Name ?? "none") + " to " + (parent?.Name ?? "none"), SceneObject);
            original_parent = parent;
        }
    }

    /// <summary>For event lists: a line in the log with this object as its context.</summary>
    public void DebugString(string say_this) => Log.Info(say_this, SceneObject);
}
