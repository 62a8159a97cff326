using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Presentation;

/// <summary>
/// A building's roof: its sprites and lights fade out while the hero is inside (the usual roof), or in, for a
/// roof that only shows while she is under it.
/// </summary>
public sealed class ToggleRoof : Component
{
    public const float HiddenLight = 0.1f;

    public List<Light2D> lights = new();
    public Transform? renderers_parent;
    public List<SpriteRenderer> renderers = new();
    public float fade_duration = 0.5f;
    public bool enter;
    public bool init;
    public bool my_behaviour;

    protected override void OnFirstFrame() => InitRoof();

    public void InitRoof()
    {
        if (init) return;
        init = true;
        if (renderers_parent != null)
            foreach (var child in renderers_parent.Children)
                if (child.SceneObject.GetComponent<SpriteRenderer>() is { } r) renderers.Add(r);
        if (Transform.ChildCount > 0)
            foreach (var child in Transform.GetChild(0).Children)
                if (child.SceneObject.GetComponent<Light2D>() is { } l) lights.Add(l);
        if (!my_behaviour)
        {
            foreach (var r in renderers) r.Color = r.Color.WithAlpha(0f);
            foreach (var l in lights) l.Intensity = HiddenLight;
        }
        else foreach (var l in lights) l.Intensity = 1f;
    }

    public void ENTER()
    {
        if (enter) return;
        InitRoof();
        if (my_behaviour) Hide();
        else Show();
        enter = true;
        Manager()?.AddRoof(this);
    }

    public void EXIT()
    {
        if (!enter) return;
        if (my_behaviour) Show();
        else Hide();
        enter = false;
        Manager()?.RemoveRoof(this);
    }

    // the manager's list holds the roofs entered, so only ENTER and EXIT keep it; a roof that shows or hides for
    // any other reason does not change whether the hero is under it
    private static RoofManager? Manager() => RoofManager.instance.IsAlive() ? RoofManager.instance : null;

    public void Show()
    {
        foreach (var l in lights) FadeLight(l, l.BlendStyleIndex == 0 ? 1f : 0.25f);
        foreach (var r in renderers)
        {
            Tweens.Kill(r);
            RenderTweens.Fade(r, 1f, fade_duration);
        }
    }

    public void Hide()
    {
        foreach (var l in lights) FadeLight(l, l.BlendStyleIndex == 0 ? HiddenLight : 0f);
        foreach (var r in renderers)
        {
            Tweens.Kill(r);
            RenderTweens.Fade(r, 0f, 2f * fade_duration);
        }
    }

    private void FadeLight(Light2D light, float to)
    {
        Tweens.Kill(light);
        Tweens.To(light, () => light.Intensity, v => light.Intensity = v, to, fade_duration);
    }

    protected override void OnDestroyed()
    {
        if (!init) return;
        foreach (var l in lights) if (l.IsAlive()) Tweens.Kill(l);
        foreach (var r in renderers) if (r.IsAlive()) Tweens.Kill(r);
    }
}
