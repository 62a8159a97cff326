using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>
/// Keeps a menu panel inside its canvas. The interface-scale option doubles the whole menu canvas at its top, so a
/// long page would reach past the screen's edges; the panel grows with the option until it fills the screen and
/// then stops growing, centred on its pivot.
/// </summary>
public sealed class FitToScreen : Component
{
    /// <summary>Room kept free on each side, in canvas units.</summary>
    public float margin = 16f;

    // after every frame's changes (the canvas scale, entries shown or hidden) and before the interface is drawn
    protected override void OnAfterFrame() => Fit();

    public void Fit()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        var size = UIRect.Of(SceneObject).Size;
        var room = UIRect.Of(parent.SceneObject).Size - new Vector2(2f * margin);
        float s = 1f;
        if (size.X > 0f && room.X > 0f) s = MathF.Min(s, room.X / size.X);
        if (size.Y > 0f && room.Y > 0f) s = MathF.Min(s, room.Y / size.Y);
        var current = Transform.LocalScale;
        if (current.X != s || current.Y != s) Transform.LocalScale = new Vector3(s, s, current.Z);
    }
}
