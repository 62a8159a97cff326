/*
 * Grows and recolours a sprite over a set time, then destroys its object. ExecuteWave stores the
 * settings and raises `isOn`, either from OnCreate with the component's own values or from a
 * caller, and OnFrame does the rest.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Level.Floors;

/// <summary>An expanding coloured wave over a cell that destroys itself when it has run its course.</summary>
public sealed class SlotWave : Component
{
    public SpriteRenderer? myRenderer;
    public float initSize;
    public float maxSize = 1f;
    public Color initColor = Color.White;
    public Color finalColor = new(1f, 1f, 1f, 0f);
    public float currentTime;
    public float duration = 0.5f;
    public bool isOn;
    public bool play_on_awake;

    protected override void OnCreate()
    {
        myRenderer = GetComponent<SpriteRenderer>();
        if (play_on_awake) ExecuteWave(initColor, finalColor, initSize, maxSize, duration);
    }

    public void ExecuteWave(Color initialColor, Color finalColor, float initialSize, float finalSize, float duration)
    {
        initColor = initialColor;
        this.finalColor = finalColor;
        initSize = initialSize;
        maxSize = finalSize;
        this.duration = duration;
        myRenderer ??= GetComponent<SpriteRenderer>();
        var r = myRenderer;
        if (r != null)
        {
            // OnFrame grows the wave through Size, so Simple mode gives way to Sliced; other modes
            // are kept.
            if (r.DrawMode == SpriteDrawMode.Simple) r.DrawMode = SpriteDrawMode.Sliced;
            Tweens.To(r, () => r.Color, v => r.Color = v, finalColor, duration);
        }
        isOn = true;
    }

    protected override void OnFrame()
    {
        if (!isOn) return;
        // Tested before time advances, so the last step is drawn at t = 1 and the object goes on
        // the next frame. A zero duration destroys it on the first frame.
        if (currentTime >= duration)
        {
            isOn = false;
            DestroyThis();
            return;
        }
        currentTime += EngineHost.Current.DeltaTime;
        float t = MathX.Clamp01(duration > 0f ? currentTime / duration : 1f);
        if (myRenderer == null) return;
        // With sizes 0 to 1 and duration 0.5, a time of 0.25 gives t = 0.5 and size 0.5.
        float s = initSize + (maxSize - initSize) * t;
        myRenderer.Size = new Vector2(s, s);
        myRenderer.Color = Color.Lerp(initColor, finalColor, t);
    }

    public void DestroyThis() => SceneObject.Destroy(SceneObject);
}
