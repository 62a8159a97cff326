/*
 * Picks a speaker and a text and hands them to the dialogue system as a bark. Trigger entry,
 * direct calls and the repeating loop meet in Execute, which goes to SimpleExecution either
 * directly or through DelayedRoutine. The first frame settles the speaker and creates the history
 * used for picking lines. For repeating barks, enabling starts the loop and disabling stops it,
 * with started guarding against a second loop.
 */
using System.Collections;
using Engine.Core;
using Engine.Dialogue;
using Engine.Physics;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Story;

/// <summary>
/// A bark fired by the hero entering its zone, by a call, or again and again at random times: a line of a
/// conversation (its kept history picks it), one entry by position, or a literal text.
/// </summary>
public sealed class SimpleBark : Component, ITriggerReceiver
{
    public bool disable_after = true;
    public bool execute_with_delay;
    public bool original_yorna;
    /// <summary>
    /// The speaker. When it is not alive, SimpleExecution falls back to SlotLine's mainObj, and
    /// with neither it returns without barking.
    /// </summary>
    public SceneObject? not_yorna;
    public string conversation = "";
    /// <summary>
    /// Zero selects no entry, and the history then picks a line of the conversation.
    /// </summary>
    public int dialogue_entry_id;
    /// <summary>
    /// Barked only when dialogue_entry_id is nonzero and conversation is empty.
    /// </summary>
    public string manual_bark = "";
    public BarkOrder barkOrder = BarkOrder.Random;
    public BarkHistory? barkHistory;
    public bool started;
    public bool repeat;
    public float minSeconds = 4f;
    public float maxSeconds = 8f;

    public const string PlayerTag = "Player";
    public const string NpcTag = "NPC";

    protected override void OnFirstFrame()
    {
        barkHistory = new BarkHistory(barkOrder);
        if (original_yorna)
        {
            var line = SlotLine.instance;
            not_yorna = line.IsAlive() && line.defaultObj.IsAlive() ? line.defaultObj.SceneObject : not_yorna;
        }
        else if (not_yorna.IsAlive() && not_yorna.GetComponent<Contenido>() == null && not_yorna.GetComponent<DialogueSpeaker>() is { } actor)
        {
            SceneObject.Tag = NpcTag;
            var follow = DialogueMainHandler.instance.IsAlive() ? DialogueMainHandler.instance.bark_follow : null;
            // A speaker that already has a bark display keeps it; only a missing one is filled
            // from bark_follow.
            if (actor.bark_ui == null && follow.IsAlive()) actor.bark_ui = follow.GetComponent<BarkUI>();
        }
    }

    protected override void OnEnable()
    {
        if (!repeat) return;
        StartBarkLoop();
        started = true;
    }

    protected override void OnDisable()
    {
        if (!repeat) return;
        StopAllRoutines();
        started = false;
    }

    public void StartBarkLoop()
    {
        if (started) return;
        // This also ends a delayed bark still in its wait, since that runs as a routine of the
        // same component.
        StopAllRoutines();
        started = true;
        StartRoutine(BarkLoop());
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        // The tag may sit on the touching collider or on the body it belongs to.
        if (!other.CompareTag(PlayerTag) && !other.AttachedBody.CompareTag(PlayerTag)) return;
        Execute();
        if (disable_after) SceneObject.SetActive(false);
    }

    public void OnTriggerExit(TriggerContact other) { }

    public void Execute()
    {
        if (execute_with_delay) ExecuteWithDelay();
        else SimpleExecution();
    }

    public void ExecuteIfActive()
    {
        if (SceneObject.ActiveInHierarchy) Execute();
    }

    public void ExecuteWithDelay() => StartRoutine(DelayedRoutine());

    public void SimpleExecution()
    {
        var line = SlotLine.instance;
        var speaker = not_yorna.IsAlive() ? not_yorna.Transform
            : line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj.Transform : null;
        if (speaker == null) return;
        var handler = DialogueMainHandler.instance;
        var system = StoryLayer.System;
        if (dialogue_entry_id != 0)
        {
            string text = manual_bark;
            if (!string.IsNullOrEmpty(conversation))
            {
                var entry = system.Database.ConversationByTitle(conversation)?.EntryAt(dialogue_entry_id);
                // A missing entry ends the call with a warning; manual_bark is not used in its
                // place.
                if (entry == null)
                {
                    Log.Warning($"SimpleBark on '{SceneObject.Path}': conversation \"{conversation}\" has no entry at position {dialogue_entry_id}; nothing is barked.", this);
                    return;
                }
                text = entry.text.Get(system.Language);
            }
            if (handler.IsAlive()) handler.BarkString(text, speaker);
            else system.Barks.BarkText(text, speaker);
            return;
        }
        if (system.Database.ConversationByTitle(conversation) == null)
        {
            Log.Error($"SimpleBark at {StoryErrors.Where(this)}: there is no conversation \"{conversation}\"; nothing is barked.", this);
            return;
        }
        // Set before the bark starts, so bark_follow already points at this speaker when the line
        // appears.
        if (handler.IsAlive() && handler.bark_follow.IsAlive()) handler.bark_follow.overwrite_actor_transform = speaker;
        // A call can come before the first frame has made the history; OnFirstFrame then replaces
        // this one with a new history.
        system.Barks.Bark(conversation, speaker, null, barkHistory ??= new BarkHistory(barkOrder));
    }

    private IEnumerator BarkLoop()
    {
        while (true)
        {
            // Sorting the limits lets them be entered in either order: 8 and 4 still give a wait
            // between 4 and 8 seconds. They are read on each pass, so a change applies from the
            // next wait.
            float lo = Math.Min(minSeconds, maxSeconds), hi = Math.Max(minSeconds, maxSeconds);
            yield return new WaitSeconds(GameRandom.Range(lo, hi));
            // A bark that falls due while paused or disabled is dropped, not postponed; the loop
            // draws a new wait.
            if (Enabled && !StoryLayer.System.IsPaused) Execute();
        }
    }

    /// <summary>
    /// The bark comes first and the wait after it: the half second separates HideAll from ShowAll,
    /// and does not hold back the line.
    /// </summary>
    private IEnumerator DelayedRoutine()
    {
        var handler = DialogueMainHandler.instance;
        handler?.HideAll();
        try
        {
            SimpleExecution();
            yield return new WaitSeconds(0.5f);
        }
        finally
        {
            // a cut-short wait still gives the hold back
            if (handler.IsAlive()) handler.ShowAll(false);
        }
    }
}
