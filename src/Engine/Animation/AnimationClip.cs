namespace Engine.Animation;

/// <summary>Sprite frames with durations, played once or looped, with child keys and events along the way.</summary>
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

    /// <summary>Sum of the frame durations, in seconds.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            foreach (var f in Frames) sum += f.Duration;
            return sum;
        }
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
