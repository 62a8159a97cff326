using System.Numerics;
using Engine.Core;

namespace Tavorine.Level.Bosses;

/// <summary>A part of a boss that bobs about where it started, each part with its own random phase.</summary>
public sealed class FloatingMovement : Component
{
    public const float PhaseRange = 128f;

    public Vector3 dir = new(1f, 1f, 0f);
    public Vector3 initial_pos;
    public float random_;
    public float amp = 0.125f;
    public float freq = 1f;

    protected override void OnFirstFrame()
    {
        initial_pos = Transform.Position;
        random_ = GameRandom.Range(0f, PhaseRange);
    }

    protected override void OnFrame()
    {
        float t = (float)EngineHost.Current.Time;
        float a = MathF.Sin((t + random_) * freq);
        Transform.Position = initial_pos + dir * (amp * MathF.Sin(freq * (t + a)));
    }
}
