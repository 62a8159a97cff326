using System.Numerics;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>A hovering prop: it bobs up and down about where it started.</summary>
public sealed class Idle : Component
{
    public float rotationSpeed = 2f;
    public Vector3 initialPos;
    public float frequency;
    public float amplitude;

    protected override void OnFirstFrame() => initialPos = Transform.Position;

    // the slow turn about the vertical axis has nothing to show in a flat picture, so only the bob is drawn
    protected override void OnFrame() =>
        Transform.Position = initialPos + new Vector3(0f, MathF.Sin((float)EngineHost.Current.Time * frequency) * amplitude, 0f);
}
