using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Sprite frames with durations, played once or looped, with child keys, events and poses of the object along the
/// way. A clip without frames is a timeline: it shows nothing, lasts <see cref="Duration"/> and only runs its
/// events and poses.
/// </summary>
public class AnimationClip
{
    public AnimationClip() { }

    public AnimationClip(string name, bool loop = true)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; set; } = "";
    public bool Loop { get; set; } = true;
    public List<ClipFrame> Frames { get; set; } = new();
    public List<ClipEvent> Events { get; set; } = new();
    public List<ChildActivationKey> ChildKeys { get; set; } = new();

    /// <summary>Poses in time order; while any is given, the clip moves, scales and turns its object.</summary>
    public List<MotionKey> Motion { get; set; } = new();

    /// <summary>The length of a clip without frames; a clip with frames takes its length from them.</summary>
    public float Duration { get; set; }

    /// <summary>Sum of the frame durations, in seconds (<see cref="Duration"/> when there are none).</summary>
    public float Length
    {
        get
        {
            if (Frames.Count == 0) return Duration;
            float sum = 0f;
            foreach (var f in Frames) sum += f.Duration;
            return sum;
        }
    }

    public AnimationClip AddMotion(float time, Vector2 offset, Vector2? scale = null, float rotation = 0f)
    {
        Motion.Add(new MotionKey(time, offset, scale, rotation));
        return this;
    }

    /// <summary>The pose at <paramref name="time"/> seconds: held before the first key and after the last.</summary>
    public void SampleMotion(float time, out Vector2 offset, out Vector2 scale, out float rotation)
    {
        var keys = Motion;
        int n = keys.Count;
        if (n == 0) { offset = Vector2.Zero; scale = Vector2.One; rotation = 0f; return; }
        if (time <= keys[0].Time) { Pose(keys[0], out offset, out scale, out rotation); return; }
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (time > b.Time) continue;
            var a = keys[i - 1];
            float span = b.Time - a.Time;
            float f = span > 0f ? (time - a.Time) / span : 1f;
            offset = Vector2.Lerp(a.Offset, b.Offset, f);
            scale = Vector2.Lerp(a.Scale, b.Scale, f);
            rotation = a.Rotation + (b.Rotation - a.Rotation) * f;
            return;
        }
        Pose(keys[n - 1], out offset, out scale, out rotation);
    }

    private static void Pose(MotionKey k, out Vector2 offset, out Vector2 scale, out float rotation)
    {
        offset = k.Offset;
        scale = k.Scale;
        rotation = k.Rotation;
    }

    public AnimationClip AddFrame(string sprite, float duration)
    {
        Frames.Add(new ClipFrame(sprite, duration));
        return this;
    }

    public AnimationClip AddEvent(float time, string operation, object? argument = null)
    {
        Events.Add(new ClipEvent(time, operation, argument));
        return this;
    }

    public AnimationClip AddChildKey(int frame, string child, bool active)
    {
        ChildKeys.Add(new ChildActivationKey(frame, child, active));
        return this;
    }

    /// <summary>Seconds from the clip's start to the start of frame <paramref name="index"/>.</summary>
    public float FrameStartTime(int index)
    {
        float t = 0f;
        for (int i = 0; i < index && i < Frames.Count; i++) t += Frames[i].Duration;
        return t;
    }

    /// <summary>The frame showing at <paramref name="time"/> seconds (clamped into the clip, no wrapping).</summary>
    public int FrameIndexAt(float time)
    {
        float end = 0f;
        for (int i = 0; i < Frames.Count; i++)
        {
            end += Frames[i].Duration;
            if (time < end) return i;
        }
        return Frames.Count - 1;
    }

    // ---- prepared cues: keys and events merged in time order (keys first at equal times) ----

    internal readonly struct Cue
    {
        public Cue(double time, ClipEvent? ev, ChildActivationKey? key)
        {
            Time = time;
            Event = ev;
            Key = key;
        }

        public double Time { get; }
        public ClipEvent? Event { get; }
        public ChildActivationKey? Key { get; }
    }

    internal Cue[] Cues = Array.Empty<Cue>();
    internal float PreparedLength;

    internal void Prepare()
    {
        PreparedLength = Length;
        var cues = new List<Cue>(ChildKeys.Count + Events.Count);
        foreach (var k in ChildKeys) cues.Add(new Cue(FrameStartTime(k.Frame), null, k));
        foreach (var e in Events) cues.Add(new Cue(e.Time, e, null));
        // stable: list order kept among cues at the same time, keys before events
        Cues = cues.Select((c, i) => (c, i)).OrderBy(x => x.c.Time).ThenBy(x => x.c.Key != null ? 0 : 1).ThenBy(x => x.i).Select(x => x.c).ToArray();
    }
}
