/*
 * Moves current_alpha up or down each frame as to_one says, turns round at 0 and max_alpha, and
 * gives every live sprite in the list base_color with that alpha. At speed 0.5 and max_alpha 1
 * each way takes 2 seconds, a full cycle 4.
 */
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>A core that glows up and down for ever, between nothing and its brightest.</summary>
public sealed class GlowCore : Component
{
    public SpriteRenderer[] glow = Array.Empty<SpriteRenderer>();
    public Color base_color = Color.White;
    public float speed;
    public float current_alpha;
    public float max_alpha = 1f;
    public bool to_one;

    protected override void OnFrame()
    {
        float step = EngineHost.Current.DeltaTime * speed;
        if (to_one)
        {
            current_alpha += step;
            if (current_alpha >= max_alpha)
            {
                // Held to the limit before turning, so a long frame can't push the alpha past its
                // range.
                current_alpha = max_alpha;
                to_one = false;
            }
        }
        else
        {
            current_alpha -= step;
            if (current_alpha <= 0f)
            {
                current_alpha = 0f;
                to_one = true;
            }
        }
        var c = base_color.WithAlpha(current_alpha);
        foreach (var r in glow)
            if (r.IsAlive()) r.Color = c;
    }
}
