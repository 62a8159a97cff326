/*
 * Moves only the first child and leaves the balloon's own transform alone as the anchor from which
 * each frame's goal is measured, so pushes do not add up. Trigger contacts fill on_trigger, and
 * OnFrame turns that list into a sideways push on top of the bobbing.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;

namespace Tavorine.Level.Props;

/// <summary>A floating balloon: its first child bobs in depth and is pushed away from whatever touches it.</summary>
public sealed class BalloonBehaviour : Component, ITriggerReceiver
{
    private List<Collider> on_trigger = new();
    private float random_start_time;
    public SoundEmitter? sfx;
    public float freq = 1f;
    public float amp = 0.5f;
    public float speeed = 2f;
    public float displacement = 2f;

    /// <summary>Colliders touching the balloon now.</summary>
    public int Touching => on_trigger.Count;

    protected override void OnFirstFrame()
    {
        // A random phase keeps several balloons from bobbing in step.
        random_start_time = GameRandom.Range(0f, 128f);
        on_trigger = new List<Collider>();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        on_trigger.Add(other.Collider);
        if (sfx.IsAlive()) sfx.Play();
    }

    public void OnTriggerExit(TriggerContact other) => on_trigger.Remove(other.Collider);

    protected override void OnFrame()
    {
        if (Transform.ChildCount == 0) return;
        var host = EngineHost.Current;
        var goal = Transform.Position;
        goal.Z += amp * MathF.Sin((random_start_time + (float)host.Time) * freq);
        int n = 0;
        var mean = Vector3.Zero;
        // Runs backwards so that removing a dead collider does not skip the next one.
        for (int i = on_trigger.Count - 1; i >= 0; i--)
        {
            var c = on_trigger[i];
            if (!c.IsAlive()) { on_trigger.RemoveAt(i); continue; }
            mean += c.Transform.Position;
            n++;
        }
        if (n > 0)
        {
            var away = Transform.Position - mean / n;
            float len = away.Length();
            // Contacts centred right on the balloon give no direction, and a zero length would
            // divide into NaN.
            if (len > 1e-5f)
            {
                away /= len;
                goal.X += away.X * displacement;
                goal.Y += away.Y * displacement;
            }
        }
        var child = Transform.GetChild(0);
        // At speeed 2 and a 0.02 s frame the child covers 4% of the gap; the clamp stops a long
        // frame from overshooting.
        child.Position = Vector3.Lerp(child.Position, goal, Math.Clamp(host.DeltaTime * speeed, 0f, 1f));
    }
}
