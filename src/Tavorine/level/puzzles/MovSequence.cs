/*
 * Tracks how far a set of pieces has been moved in order and plays the ending. Each move's initial
 * pass reaches InitialPass, which checks the pieces on the movement list against current_index,
 * the number of pieces already done. OnFrame redraws the first two lines from that same number, so
 * a reset hides them with no further call. The last right piece, or Complete from an event list,
 * sets complete, which stops both of these, and starts Completion, which holds movement while the
 * mechanism opens and then invokes OnComplete.
 */
using System.Collections;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// Three pieces to be moved in order. Each right one sounds its clip and draws its line to the mechanism; a wrong
/// one after a right one sounds the reset, flashes and bounces every piece and starts over. The third opens the
/// mechanism.
/// </summary>
public sealed class MovSequence : Component
{
    public static readonly Color ErrorColour = new(1f, 0f, 0f, 1f);

    public SoundEventRef clip_1, clip_2, clip_3, reset;
    public Contenido?[] object_order = Array.Empty<Contenido?>();
    public int current_index;
    public bool complete;
    public EventList OnComplete = new();
    public LineRenderer? line1, line2, line3;
    public Transform? mechanism;
    public SceneObject? open_effect;
    public Animator? mechanism_anim;
    public AnimationClip? open_clip;

    private SlotLine.MovementEnd? _onInitial;

    protected override void OnEnable() => SlotLine.OnMovementEnd_InitialPass += _onInitial ??= InitialPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_InitialPass -= _onInitial;

    protected override void OnFirstFrame()
    {
        if (object_order.Length != 3)
            Log.Warning($"{SceneObject.Scene?.Path}: '{SceneObject.Path}': a move sequence needs three pieces, it has {object_order.Length}.", this);
    }

    /// <summary>For event lists: restores a solved sequence.</summary>
    public void Complete()
    {
        // Set before the routine starts, so later moves and frames are ignored at once. The
        // routine runs in full, its sound and OnComplete included.
        complete = true;
        StartRoutine(Completion());
    }

    private void InitialPass()
    {
        if (complete) return;
        for (int i = 0; i < object_order.Length; i++)
        {
            var piece = object_order[i];
            if (!piece.IsAlive() || !piece.SceneObject.ActiveInHierarchy || piece.mySlot == null || !piece.mySlot.on_movement_list) continue;
            // A piece already done can move again without a reset.
            if (i < current_index) continue;
            if (i == current_index)
            {
                PuzzleSound.Play(i switch { 0 => clip_1, 1 => clip_2, _ => clip_3 }, this);
                current_index++;
                if (current_index >= object_order.Length)
                {
                    complete = true;
                    StartRoutine(Completion());
                    return;
                }
                // No return here, as one move can carry several pieces: from index 0, pieces 0 and
                // 1 moving together bring it to 2, while 0 and 2 together raise it to 1 and then
                // reset it.
                continue;
            }
            if (current_index > 0)
            {
                PuzzleSound.Play(reset, this);
                foreach (var p in object_order)
                {
                    if (!p.IsAlive()) continue;
                    p.Highlight(ErrorColour);
                    p.BigBounce();
                }
            }
            // A wrong piece at index 0 also ends here, without sound or flash.
            current_index = 0;
            return;
        }
    }

    protected override void OnFrame()
    {
        if (complete) return;
        Draw(line1, 0, current_index > 0);
        Draw(line2, 1, current_index > 1);
    }

    private void Draw(LineRenderer? line, int piece, bool shown)
    {
        if (!line.IsAlive()) return;
        if (line.Enabled != shown) line.Enabled = shown;
        if (!shown || piece >= object_order.Length || !object_order[piece].IsAlive() || !mechanism.IsAlive()) return;
        if (line.PositionCount != 2) line.PositionCount = 2;
        line.SetPosition(0, object_order[piece]!.Transform.Position);
        line.SetPosition(1, mechanism.Position);
    }

    private IEnumerator Completion()
    {
        // OnFrame draws nothing once complete is set, so the third line is placed here, once.
        Draw(line3, 2, true);
        var line = SlotLine.instance;
        // Remembered so that the finally block gives back only a blocker taken here, even when a
        // step throws.
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        try
        {
            if (mechanism_anim.IsAlive()) mechanism_anim.Play("open");
            float open = open_clip?.Length ?? 0f;
            // With no open clip, or one of length 0, the mechanism is hidden without a wait.
            if (open > 0f) yield return new WaitSeconds(open);
            if (mechanism.IsAlive()) mechanism.SceneObject.SetActive(false);
            if (open_effect.IsAlive()) open_effect.SetActive(true);
            foreach (var l in new[] { line1, line2, line3 })
                if (l.IsAlive()) l.Enabled = false;
        }
        finally
        {
            if (held && line.IsAlive()) line.RemoveMovementBlocker();
        }
        Log.Info($"'{SceneObject.Path}': the sequence is complete.", this);
        PuzzleSound.Completed(this);
        OnComplete?.Invoke();
    }
}
