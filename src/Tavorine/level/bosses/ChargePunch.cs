using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Bosses;

/// <summary>
/// Turns a block group into a gathering task: each interaction with a piece gathers the next one in
/// <see cref="all_pieces"/>' order, whose prompt shows meanwhile; a rope joins the last gathered pieces to
/// <see cref="center"/>, a conversation breaks in after the third, and the last one starts a short sequence that
/// ends in <see cref="OnComplete"/>.
/// </summary>
public sealed class ChargePunch : Component
{
    /// <summary>The conversation comes after this many pieces.</summary>
    public const int MidPieces = 3;

    /// <summary>A task needs more pieces than the conversation's: gathering the third never completes it.</summary>
    public const int MinPieces = MidPieces + 1;

    public const float MidDelay = 2f;
    public const float BounceGap = 0.1f;

    public SceneObject? grab_particles;
    public SceneObject? cam;
    public LineRenderer? grab_line;
    public Transform? center;
    public SoundEventRef add_piece;
    public float freq = 10f;
    public float amp = 100f;
    public Transform?[] all_pieces = System.Array.Empty<Transform?>();
    public EventList OnComplete = new();
    public int current_index;
    public DialogueTrigger? convo_mid;

    private Routine? _final;

    public int Count => all_pieces.Length;

    protected override void OnEnable()
    {
        SetPrompt(current_index, true);
        // a scene gives the rope no points of its own: it gets its three here, gathered at the anchor
        if (grab_line.IsAlive() && grab_line.PositionCount < 3)
        {
            var anchor = center.IsAlive() ? center.Position : Transform.Position;
            grab_line.PositionCount = 3;
            for (int i = 0; i < 3; i++) grab_line.SetPosition(i, anchor);
        }
    }

    public void Increase()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(add_piece);
        SetPrompt(current_index, false);
        var gathered = Piece(current_index);
        if (grab_particles.IsAlive() && gathered != null)
        {
            var area = Area.active_area;
            SceneObject.Instantiate(grab_particles, gathered.Position, 0f, area.IsAlive() ? area.scenery : null);
        }
        current_index++;
        Log.Info($"Charge '{SceneObject.Name}': piece {current_index} of {Count} gathered.", this);
        if (current_index == MidPieces)
        {
            if (convo_mid.IsAlive()) convo_mid.ExecuteDelayed(MidDelay);
            return;
        }
        if (current_index >= Count)
        {
            foreach (var t in all_pieces)
            {
                var si = t.IsAlive() ? t.SceneObject.GetComponent<SimpleInteraction>() : null;
                if (si != null) si.can_interact_with_x = false;
            }
            StopRoutine(_final);
            _final = StartRoutine(FinalSequence());
            return;
        }
        SetPrompt(current_index, true);
    }

    /// <summary>Shows the next piece's prompt again (after the conversation).</summary>
    public void ContinueGather() => SetPrompt(current_index, true);

    /// <summary>Every piece leaves play.</summary>
    public void DisableAll()
    {
        foreach (var t in all_pieces)
        {
            var c = t.IsAlive() ? t.SceneObject.GetComponent<Contenido>() : null;
            if (c != null) c.DisableObject();
        }
    }

    protected override void OnFrame()
    {
        if (current_index < 1 || current_index >= Count) return;
        var host = EngineHost.Current;
        float t = (float)host.Time, dt = host.DeltaTime;
        var next = Piece(current_index);
        if (next != null && next.ChildCount > 0)
        {
            float phase = (t + current_index - 1) * freq;
            // scaled by the frame time, like the carried group's shake
            next.GetChild(0).LocalPosition = new Vector3(dt * amp * MathF.Sin(phase), dt * amp * MathF.Cos(phase), 0f);
        }
        if (!grab_line.IsAlive() || grab_line.PositionCount < 3) return;
        var anchor = center.IsAlive() ? center.Position : Transform.Position;
        grab_line.SetPosition(0, anchor);
        if (current_index >= 2)
        {
            grab_line.SetPosition(1, PositionOf(current_index - 2, anchor));
            grab_line.SetPosition(2, PositionOf(current_index - 1, anchor));
        }
        else
        {
            grab_line.SetPosition(1, anchor);
            grab_line.SetPosition(2, PositionOf(0, anchor));
        }
    }

    private IEnumerator FinalSequence()
    {
        if (cam.IsAlive()) cam.SetActive(true);
        var line = SlotLine.instance;
        if (line.IsAlive()) line.AddMovementBlocker();
        try
        {
            yield return new WaitSeconds(1f);
            if (grab_line.IsAlive()) grab_line.Enabled = false;
            foreach (var t in all_pieces)
            {
                var c = t.IsAlive() ? t.SceneObject.GetComponent<Contenido>() : null;
                if (c == null) continue;
                c.BigBounce();
                yield return new WaitSeconds(BounceGap);
            }
            Enabled = false;
            Log.Info($"Charge '{SceneObject.Name}' complete.", this);
            OnComplete.Invoke();
            if (cam.IsAlive()) cam.SetActive(false);
            yield return new WaitSeconds(1f);
        }
        finally
        {
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }

    private Transform? Piece(int i) => i >= 0 && i < all_pieces.Length && all_pieces[i].IsAlive() ? all_pieces[i] : null;

    private Vector3 PositionOf(int i, Vector3 fallback) => Piece(i)?.Position ?? fallback;

    private void SetPrompt(int i, bool on)
    {
        var p = Piece(i);
        var si = p?.SceneObject.GetComponent<SimpleInteraction>();
        if (si != null) si.always_on = on;
    }
}
