/*
 * Collects bells during a move through AddBell and settles the count in LastCheck when the move
 * ends, then clears it for the next one. A count below bells_needed lifts blocks and books
 * ReleaseAll one second ahead; a full count marks the controller complete and runs the Opening
 * routine. DiscreteComplete reaches the same routine without needing a full count. Begin must have
 * stored the blocks' rest height before either path moves a block, since all heights are worked
 * out from initial_y.
 */
using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// Counts the bells rung in one move. Fewer than <see cref="bells_needed"/> raise as many gate blocks a little
/// (sinking back a second later); all of them in one move open the gate for good: blocks up, camera on the gate,
/// a rumble, lights out, <see cref="OnMaxSound"/>, and the controller switches itself off.
/// </summary>
public sealed class BellController : Component
{
    public const float PartialRise = 0.25f;
    public const float OpenRise = 2f;
    public const string ReleaseOperation = nameof(ReleaseAll);

    public int bells_needed = 3;
    public EventList OnMaxSound = new();
    public int amount_bells;
    public bool complete;
    public Transform? blocks_parent;
    public float initial_y;
    public SceneObject? camera_focus;
    public SoundEventRef cat_bell, bell_1, bell_2, bell_3, gate_partial;
    public EffectSO? rumble_effect;
    public bool is_cat_bell;
    public int last_bell_amount;
    public Transform? side_1, center_2, side_3;
    public Light2D? light1, light2, light3;
    public bool bell_sound_happening;

    private SlotLine.MovementEnd? _onEnd;
    private bool _started;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= LastCheck;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        // The first block's height serves for every block, so the blocks must share one rest
        // height; reading it once, before any tween, keeps a raised block from being taken as the
        // rest position.
        if (blocks_parent.IsAlive() && blocks_parent.ChildCount > 0) initial_y = blocks_parent.GetChild(0).Position.Y;
    }

    /// <summary>Counts one rung bell, only while the controller is active.</summary>
    public void AddBell(bool cat)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        amount_bells++;
        if (cat) is_cat_bell = true;
    }

    /// <summary>For event lists: restores an opened gate by running the opening again.</summary>
    public void DiscreteComplete()
    {
        if (complete) return;
        complete = true;
        Begin();
        StartRoutine(Opening(amount_bells));
    }

    private void SoundCheck(int n)
    {
        if (n >= bells_needed) PuzzleSound.Play(bell_3, this);
        else if (n == 1) PuzzleSound.Play(is_cat_bell ? cat_bell : bell_1, this);
        else if (n == 2)
        {
            if (is_cat_bell)
            {
                PuzzleSound.Play(cat_bell, this);
                PuzzleSound.Play(bell_1, this);
            }
            else PuzzleSound.Play(bell_2, this);
        }
    }

    private void LastCheck()
    {
        Begin();
        int n = amount_bells;
        if (!complete && n > 0)
        {
            if (n < bells_needed)
            {
                SoundCheck(n);
                // The gate sound is skipped when the previous move gave the same count and the
                // blocks have not been released yet: 2 bells then 2 within the second stay quiet,
                // 1 then 2 plays again.
                if (!bell_sound_happening || n != last_bell_amount)
                {
                    bell_sound_happening = true;
                    PuzzleSound.Play(gate_partial, this);
                }
                // Booking anew restarts the second, so quick partial answers keep the blocks up.
                CancelInvoke(ReleaseOperation);
                Invoke(ReleaseOperation, 1f);
                int count = blocks_parent.IsAlive() ? blocks_parent.ChildCount : 0;
                for (int i = 0; i < count; i++)
                {
                    // Block i answers to bell i + 1: if 2 bells are followed by 1, block 0 stays
                    // up and block 1 is released at once.
                    if (i < n)
                    {
                        Light(i, true);
                        var block = blocks_parent!.GetChild(i);
                        Tweens.Kill(block);
                        Tweens.MoveY(block, initial_y + PartialRise, 0.5f);
                    }
                    else Release(i);
                }
            }
            else
            {
                complete = true;
                // A release still pending from an earlier partial answer would lower the blocks
                // while the gate opens.
                CancelInvoke(ReleaseOperation);
                if (blocks_parent.IsAlive())
                    for (int i = 0; i < blocks_parent.ChildCount; i++) Tweens.Kill(blocks_parent.GetChild(i));
                StartRoutine(Opening(n));
            }
        }
        // Runs after moves without bells too, so last_bell_amount falls to 0 and bells from
        // separate moves are not added together.
        last_bell_amount = n;
        amount_bells = 0;
        is_cat_bell = false;
    }

    private Transform? Indicator(int i) => i switch { 0 => side_1, 1 => center_2, _ => side_3 };

    private void Light(int i, bool on)
    {
        var ind = Indicator(i);
        // Child 1 of an indicator is the part switched on and off; an indicator without one is
        // passed over.
        if (ind.IsAlive() && ind.ChildCount > 1) ind.GetChild(1).SceneObject.SetActive(on);
    }

    private void Release(int i)
    {
        Light(i, false);
        var block = blocks_parent!.GetChild(i);
        Tweens.Kill(block);
        Tweens.MoveY(block, initial_y, 0.5f);
    }

    /// <summary>Lowers every block (run by name a second after a partial answer).</summary>
    public void ReleaseAll()
    {
        bell_sound_happening = false;
        if (!blocks_parent.IsAlive()) return;
        for (int i = 0; i < blocks_parent.ChildCount; i++) Release(i);
    }

    private IEnumerator Opening(int n)
    {
        // DiscreteComplete can come with 0 bells; raising n to bells_needed makes SoundCheck
        // choose bell_3 in that case as well.
        SoundCheck(Math.Max(n, bells_needed));
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        try
        {
            Log.Info($"'{SceneObject.Path}': the gate opens.", this);
            int count = blocks_parent.IsAlive() ? blocks_parent.ChildCount : 0;
            var gap = new WaitSeconds(0.1f);
            // The small lifts are staggered: three blocks start 0.1 seconds apart, and the camera
            // switches on after 0.3 seconds.
            for (int i = 0; i < count; i++)
            {
                Light(i, true);
                Tweens.MoveY(blocks_parent!.GetChild(i), initial_y + PartialRise, 0.5f);
                yield return gap;
            }
            if (camera_focus.IsAlive()) camera_focus.SetActive(true);
            yield return new WaitSeconds(0.5f);
            // the rumble runs on the game master: it must outlive this controller, which switches itself off
            if (rumble_effect != null)
            {
                var host = GameMasterManager.instance.IsAlive() ? (Component)GameMasterManager.instance : SlotLine.instance.IsAlive() ? SlotLine.instance : this;
                host.StartRoutine(rumble_effect.ExecuteRoutine(this));
            }
            for (int i = 0; i < count; i++)
            {
                var block = blocks_parent!.GetChild(i);
                Tweens.Kill(block);
                // The height counts from initial_y, so a block already up by 0.25 climbs another
                // 1.75; the waits of 1.5 and 0.5 seconds below add up to this 2 second tween, with
                // the lights fading in the last half second.
                Tweens.MoveY(block, initial_y + OpenRise, 2f);
            }
            yield return new WaitSeconds(1.5f);
            foreach (var l in new[] { light1, light2, light3 })
                if (l.IsAlive()) Tweens.To(l, () => l.Intensity, v => l.Intensity = v, 0f, 0.5f);
            yield return new WaitSeconds(0.5f);
            if (blocks_parent.IsAlive()) blocks_parent.SceneObject.SetActive(false);
            PuzzleSound.Completed(this);
            OnMaxSound?.Invoke();
            if (camera_focus.IsAlive()) camera_focus.SetActive(false);
        }
        finally
        {
            if (held && line.IsAlive()) line.RemoveMovementBlocker();
        }
        // Comes last, once the movement blocker is gone: the inactive controller drops its
        // end-of-move listener, and AddBell ignores further bells.
        SceneObject.SetActive(false);
    }
}
