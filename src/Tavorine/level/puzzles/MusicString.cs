using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A string between two posts. Its length in whole cells picks its note and colour (green, yellow, red); a
/// content pushed onto it presses it, and leaving it again at the end of a later move plucks it. It never refuses
/// a move, even one that would stretch it past its last note.
/// </summary>
public sealed class MusicString : Component
{
#pragma warning disable CS8981 // the scene files name the colours by this type
    public enum target { none = 0, green = 1, yellow = 2, red = 3 }
#pragma warning restore CS8981

    public const string PostTag = "music";
    public const float CastRadius = 0.25f;
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color NoNote = new(1f, 0f, 1f, 1f);

    public ParticleEmitter?[] string_particles = Array.Empty<ParticleEmitter?>();
    public target current_string;
    public target current_target;
    public bool on_target;
    public EventList OnString = new();
    public EventList OnEnterTarget = new();
    public EventList OnExitTarget = new();
    public SoundEventRef[] clips = Array.Empty<SoundEventRef>();
    public LineRenderer? line;
    public Contenido? side_a, side_b;
    public int index_to_play;
    public Collider? col;
    public Vector3 last_col_pos;

    private readonly List<RayHit> _hits = new();
    private SlotLine.MovementEnd? _onEnd;
    private bool _started;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckLine;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        if (!line.IsAlive()) line = GetComponent<LineRenderer>();
        if (line.IsAlive() && line.PositionCount != 3) line.PositionCount = 3;
        if (!side_a.IsAlive() || !side_b.IsAlive())
            Log.Warning($"{SceneObject.Scene?.Path}: '{SceneObject.Path}': a music string needs both posts (side_a, side_b).", this);
        CheckDistanceEnd();
    }

    /// <summary>For event lists: the string is on target.</summary>
    public void OK()
    {
        on_target = true;
        OnEnterTarget?.Invoke();
    }

    /// <summary>For event lists: the string is off target.</summary>
    public void NOOK()
    {
        on_target = false;
        OnExitTarget?.Invoke();
    }

    /// <summary>The note of a post distance: its whole cells (halves to even) less one, at most the clip count; 0 for none.</summary>
    public static int NoteFor(float distance, int clipCount)
    {
        int d = (int)MathF.Round(distance, MidpointRounding.ToEven) - 1;
        return d < 0 ? 0 : Math.Min(d, clipCount);
    }

    private float PostDistance() =>
        side_a.IsAlive() && side_b.IsAlive() ? Vector2.Distance(Planar(side_a.Transform.Position), Planar(side_b.Transform.Position)) : 0f;

    private static Vector2 Planar(Vector3 v) => new(v.X, v.Y);

    /// <summary>Note, colour and width from the posts' distance now.</summary>
    public void CheckDistanceEnd()
    {
        index_to_play = NoteFor(PostDistance(), clips.Length);
        float width;
        Color colour;
        switch (index_to_play)
        {
            case 2: width = 0.5f; colour = Yellow; current_string = target.yellow; break;
            case 3: width = 0.25f; colour = Red; current_string = target.red; break;
            default: width = 0.75f; colour = Green; current_string = target.green; break;
        }
        if (!line.IsAlive()) return;
        line.WidthMultiplier = width;
        line.StartColor = colour;
        line.EndColor = colour;
    }

    /// <summary>The older check for event lists: colours only (magenta without a note), then on or off <see cref="current_target"/>.</summary>
    public void CheckDistanceEnd_OLD()
    {
        index_to_play = NoteFor(PostDistance(), clips.Length);
        Color colour = index_to_play switch { 1 => Green, 2 => Yellow, 3 => Red, _ => NoNote };
        current_string = index_to_play switch { 1 => target.green, 2 => target.yellow, 3 => target.red, _ => current_string };
        if (line.IsAlive())
        {
            line.StartColor = colour;
            line.EndColor = colour;
        }
        if (current_target == target.none) return;
        if (index_to_play is >= 1 and <= 3 && current_string == current_target) OK();
        else NOOK();
    }

    private void CheckLine()
    {
        Begin();
        if (!side_a.IsAlive() || !side_b.IsAlive()) return;
        var a = side_a.Transform.Position;
        var b = side_b.Transform.Position;
        float d = Vector2.Distance(Planar(a), Planar(b));
        if (d <= 1f) return;

        var dir = Vector2.Normalize(Planar(b) - Planar(a));
        PhysicsQuery.CircleCastAll(Planar(a), CastRadius, dir, d, 1 << Contenido.Layer, _hits);
        Collider? pressing = null;
        foreach (var hit in _hits)
        {
            // keys and other scenery share the contents' layer without being contents
            var c = hit.SceneObject.GetComponent<Contenido>();
            if (c == null || c.puede_moverse == Contenido.PuedeMoverse.no || c.contenido_tag == PostTag) continue;
            pressing = hit.Collider;
        }
        _hits.Clear();
        if (pressing != null)
        {
            col = pressing;
            last_col_pos = pressing.Transform.Position;
        }
        else if (col != null)
        {
            col = null;
            CheckDistanceEnd();
            PlayString();
            return;
        }
        CheckDistanceEnd();
    }

    /// <summary>Sounds the current note along the string.</summary>
    public void PlayString()
    {
        if (index_to_play == 0) return;
        int n = index_to_play;
        if (n - 1 < clips.Length) PuzzleSound.Play(clips[n - 1], this);
        OnString?.Invoke();
        if (n - 1 >= string_particles.Length || !string_particles[n - 1].IsAlive() || !side_a.IsAlive() || !side_b.IsAlive()) return;
        var p = string_particles[n - 1]!;
        var a = side_a.Transform.Position;
        var b = side_b.Transform.Position;
        p.Stop();
        var mid = (a + b) * 0.5f;
        p.Transform.SetPositionAndRotation(new Vector3(mid.X, mid.Y, 0f), MathX.SignedAngle(MathX.Right, b - a));
        p.Play();
    }

    protected override void OnFrame()
    {
        if (!line.IsAlive() || !side_a.IsAlive() || !side_b.IsAlive()) return;
        var b = side_b.Transform.Position;
        var bend = b;
        if (col.IsAlive())
        {
            var at = col.Transform.Position;
            bend = Vector2.Distance(Planar(at), Planar(last_col_pos)) > 1f ? last_col_pos : at;
        }
        line.SetPosition(0, side_a.Transform.Position);
        line.SetPosition(1, bend);
        line.SetPosition(2, b);
    }
}
