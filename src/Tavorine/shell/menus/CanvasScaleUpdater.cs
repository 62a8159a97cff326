using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>Scales its canvas with the interface-scale setting: at full scale the canvas is designed at half the size, so everything is twice as big.</summary>
public sealed class CanvasScaleUpdater : Component
{
    public UIScaler? cs;

    protected override void OnCreate() => cs = GetComponent<UIScaler>();

    protected override void OnFrame()
    {
        if (!cs.IsAlive()) return;
        cs.ReferenceResolution = ReferenceFor(GameMasterManager.instance.IsAlive() ? GameMasterManager.instance.ui_scale : 0f);
    }

    /// <summary>(1920 - 960 s, 1080 - 540 s) for the scale s clamped to [0, 1].</summary>
    public static Vector2 ReferenceFor(float ui_scale)
    {
        float s = Math.Clamp(ui_scale, 0f, 1f);
        return new Vector2(1920f - 960f * s, 1080f - 540f * s);
    }
}
