/*
 * Swells the object's scale by a random amount at random intervals and eases it back every frame,
 * each flare starting from the resting scale read on the first frame, so flares never add up.
 */
using System.Numerics;
using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>A torch flame that flares at random moments and settles back to its size.</summary>
public sealed class Torch : Component
{
    public Vector3 initialScale;
    public float min_time;
    public float max_time;
    public float min_scale;
    public float max_scale;
    public float current_wait_time;
    public float current_time;

    protected override void OnFirstFrame() => initialScale = Transform.LocalScale;

    protected override void OnFrame()
    {
        float dt = EngineHost.Current.DeltaTime;
        if (current_time <= current_wait_time) current_time += dt;
        else
        {
            current_wait_time = GameRandom.Range(min_time, max_time);
            current_time = 0f;
            Transform.LocalScale = initialScale + Vector3.One * GameRandom.Range(min_scale, max_scale);
        }
        // Blending by dt removes roughly 63% of the excess per second; the clamp stops a frame
        // over one second from overshooting.
        Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, initialScale, MathX.Clamp01(dt));
    }
}
