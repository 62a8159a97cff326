using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// Where a text run's glyphs go: the baseline in pixels, and how much the pen's advances are stretched so the
/// run fills its box. With the desktop measurer the stretch is 1; a layout measured by another measurer (the
/// monospace one) still lands in its boxes.
/// </summary>
internal readonly record struct GlyphPlacement(float Baseline, float Stretch, float Width)
{
    public static GlyphPlacement For(in UIDrawCommand c, FontFace metrics)
    {
        float em = c.FontSize;
        float total = 0f;
        foreach (char ch in c.Text ?? "") total += metrics.Advance(ch) * em;
        float stretch = total > 0f && c.Rect.Width > 0f ? c.Rect.Width / total : 1f;
        // the glyph box sits at the bottom of the run's box, so runs of different sizes share a baseline
        float baseline = c.Rect.YMax - metrics.Metrics.Descent * em;
        return new GlyphPlacement(baseline, stretch, total);
    }
}
