using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Level.Floors;

/// <summary>
/// The floor props in the trigger-zone overlay: a collapsing floor's zone in translucent red, a cross over each
/// bridge's covered cell (red while folded, green while open), a red ring where each sentry looks and a red
/// square on each cell of a cell group.
/// </summary>
public static class FloorMarks
{
    public static readonly Color Fall = new(1f, 0f, 0f, 0.25f);
    public static readonly Color Folded = new(1f, 0.2f, 0.2f, 0.9f);
    public static readonly Color Open = new(0.3f, 1f, 0.4f, 0.9f);

    public static void Build(TriggerZoneOverlay overlay)
    {
        foreach (var f in SceneQuery.FindAll<TileFall>()) overlay.Outline(f, Fall);
        foreach (var b in SceneQuery.FindAll<UnhideUpwards>())
        {
            var c = b.Transform.Position + b.Transform.Up + new Vector3(0, 0, -0.125f);
            var color = b.hidden ? Folded : Open;
            overlay.Line(color, 0.05f, false, c + new Vector3(-0.2f, -0.2f, 0), c + new Vector3(0.2f, 0.2f, 0));
            overlay.Line(color, 0.05f, false, c + new Vector3(-0.2f, 0.2f, 0), c + new Vector3(0.2f, -0.2f, 0));
        }
        foreach (var g in SceneQuery.FindAll<RayTriggerIndicatorGizmo>())
        {
            var c = g.IconPosition;
            var ring = new Vector3[8];
            for (int i = 0; i < ring.Length; i++)
            {
                float a = i * MathF.Tau / ring.Length;
                ring[i] = c + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.2f;
            }
            overlay.Line(Folded, 0.04f, true, ring);
        }
        foreach (var group in SceneQuery.FindAll<ShowHideGroupTiles>())
            foreach (var s in group.slots)
            {
                if (!s.IsAlive()) continue;
                var p = s!.Transform.Position;
                overlay.Line(Folded, 0.03f, true, p + new Vector3(-0.3f, -0.3f, 0), p + new Vector3(0.3f, -0.3f, 0),
                    p + new Vector3(0.3f, 0.3f, 0), p + new Vector3(-0.3f, 0.3f, 0));
            }
    }
}
