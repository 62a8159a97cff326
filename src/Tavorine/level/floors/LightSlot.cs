using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Level.Floors;

/// <summary>
/// A sprite that brightens by the hero's distance while something stands in its trigger zone: full value nearer
/// than <see cref="minDistance"/>, falling off to black at <see cref="maxDistance"/>. It keeps its last colour
/// when the zone empties.
/// </summary>
public sealed class LightSlot : Component, ITriggerReceiver
{
    /// <summary>How fast the colour follows its target, per second.</summary>
    public const float Follow = 2.5f;

    public SpriteRenderer? spriteRenderer;
    public float minDistance = 2f;
    public float maxDistance = 5f;
    public Color initial_color = Color.White;
    public bool on_trigger;

    private bool _ran;

    protected override void OnCreate()
    {
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
        FirstRun();
    }

    private void FirstRun()
    {
        if (_ran) return;
        _ran = true;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) initial_color = spriteRenderer.Color;
    }

    public void OnTriggerEnter(TriggerContact other) => on_trigger = true;

    public void OnTriggerExit(TriggerContact other) => on_trigger = false;

    /// <summary>The value the light aims at with the hero <paramref name="d"/> units away.</summary>
    public float TargetValue(float d) => 1f - (d < minDistance ? 0f : d / maxDistance);

    public void SetDark()
    {
        FirstRun();
        if (spriteRenderer == null) return;
        Color.ToHsv(initial_color, out float h, out float s, out _);
        spriteRenderer.Color = Color.FromHsv(h, s, 0f, 1f);
    }

    protected override void OnFrame()
    {
        if (!on_trigger || spriteRenderer == null) return;
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line!.mainObj.IsAlive()) return;
        Color.ToHsv(initial_color, out float h, out float s, out _);
        var a = Transform.Position;
        var b = line.mainObj!.Transform.Position;
        float d = new System.Numerics.Vector2(a.X - b.X, a.Y - b.Y).Length();
        var target = Color.FromHsv(h, s, TargetValue(d), 1f);
        var c = spriteRenderer.Color;
        float k = MathX.Clamp01(EngineHost.Current.DeltaTime * Follow);
        spriteRenderer.Color = new Color(
            MathX.Clamp01(c.R + (target.R - c.R) * k),
            MathX.Clamp01(c.G + (target.G - c.G) * k),
            MathX.Clamp01(c.B + (target.B - c.B) * k),
            c.A);
    }
}
