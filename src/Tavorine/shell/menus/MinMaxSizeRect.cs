/*
 * Interpolates an element's width and height between the size captured in OnCreate and a
 * configured maximum, using the game master's ui_scale. Nothing here calls UpdateSize, so a
 * changed scale shows only once a caller runs it, after OnCreate has set the minimums.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>An element that grows from its authored size to a maximum with the interface-scale setting, when its update is called.</summary>
public sealed class MinMaxSizeRect : Component
{
    public bool scale_width;
    public float min_width;
    public float max_width;
    public bool scale_height;
    public float min_height;
    public float max_height;
    public UIRect? rt;
    public UILayoutSize? le;

    protected override void OnCreate()
    {
        rt = UIRect.Of(SceneObject);
        le = GetComponent<UILayoutSize>();
        // A layout size, when present, supplies the minimums, overwriting any authored values.
        if (le != null)
        {
            min_width = le.PreferredWidth;
            min_height = le.PreferredHeight;
        }
        else
        {
            min_width = rt.SizeDelta.X;
            min_height = rt.SizeDelta.Y;
        }
    }

    public void UpdateSize()
    {
        // Without a live game master the scale is 0, giving the minimum; min 200, max 300 and
        // scale 0.5 give 250.
        float s = Math.Clamp(GameMasterManager.instance.IsAlive() ? GameMasterManager.instance.ui_scale : 0f, 0f, 1f);
        float w = scale_width ? min_width + (max_width - min_width) * s : min_width;
        float h = scale_height ? min_height + (max_height - min_height) * s : min_height;
        if (le.IsAlive())
        {
            le.PreferredWidth = w;
            le.PreferredHeight = h;
        }
        else if (rt.IsAlive()) rt.SizeDelta = new Vector2(w, h);
    }
}
