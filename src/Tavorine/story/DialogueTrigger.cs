/*
 * Starts scene conversations and barks and cleans up after them. Zone contacts, the delay timer
 * and the end-of-move event lead to Execute, which either says a bark and is done, or switches the
 * camera and goes on to PlayConversation. That method puts this trigger and its end callback into
 * shared static slots before starting the talk, and puts the earlier values back if nothing
 * starts. ExecuteOnConversationEnd is the callback that closes a talk. A delayed start can hold a
 * movement blocker, which Execute, OnDisable and OnDestroyed give back through ReleaseDelayBlock.
 */
using Engine.Core;
using Engine.Dialogue;
using Engine.Events;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Story;

/// <summary>
/// Starts a conversation or a bark when the right content enters its zone, or when a list, a level script or the
/// end of a move calls it. A conversation trigger switches itself off when its talk ends, unless it repeats or is
/// part of a content.
/// </summary>
public sealed class DialogueTrigger : Component, ITriggerReceiver
{
#pragma warning disable CS8981 // the kind keeps the name scenes use
    public enum dialogue_type { conversation = 0, bark = 1 }
#pragma warning restore CS8981

    /// <summary>
    /// As custom_id, this means that the hero's tag is expected.
    /// </summary>
    public const string NoId = "none";
    public const string ReviewKey = "HasShownAndroidReview";

    private sealed class PerHost
    {
        public DialogueTrigger? Current;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The trigger whose conversation is running.</summary>
    public static DialogueTrigger? current_dialogue_trigger { get => _host.Value.Current; set => _host.Value.Current = value; }

    public bool dont_block_on_delay;
    public ConversationCutscene? cutscene;
    public bool debug_events;
    public bool is_reading;
    public string custom_id = NoId;
    /// <summary>
    /// Title of the conversation; for a bark, an empty title means that bark_string is said
    /// instead.
    /// </summary>
    public string conversation = "";
    public Transform? optional_actor_ref;
    public dialogue_type current_dialogue_type;
    public EventList OnTrigger = new();
    public EventList OnConversationEnd = new();
    public string bark_string = "";
    public bool disable_after_bark;
    public MultipleTagTriggerCheck? multiple_tag;
    public SceneObject? custom_camera;
    /// <summary>
    /// SwitchCameraOn overwrites this with whether the custom camera was already on; if it was, it
    /// stays on after the talk.
    /// </summary>
    public bool keep_camera_on;
    /// <summary>
    /// True while this trigger holds a movement blocker, which keeps it from taking or returning
    /// one twice.
    /// </summary>
    public bool delay_block_movement;
    public bool repeat_forever;
    /// <summary>
    /// Running count of contents in the zone whose tag is listed in multiple_tag.
    /// </summary>
    public int tags_on_trigger;

    private bool _afterMove;
    /// <summary>
    /// The system's conversation start count when the delay began; a different value later means
    /// that some talk started meanwhile.
    /// </summary>
    private int _startsAtDelay;
    /// <summary>
    /// The line that received the blocker, kept so that the same one gets it back.
    /// </summary>
    private SlotLine? _blockedLine;

    protected override void OnCreate() => multiple_tag ??= GetComponent<MultipleTagTriggerCheck>();

    protected override void OnDisable()
    {
        // a delayed start cut off by the trigger going gives its blocker back, and does not start later
        ReleaseDelayBlock();
        CancelInvoke(nameof(ExecuteAfterDelay));
        if (_afterMove)
        {
            _afterMove = false;
            // The event is static, so a handler left on it would still call this trigger after it
            // is disabled.
            SlotLine.OnMovementEnd_EndPass -= ExecuteAfterMove;
        }
    }

    protected override void OnDestroyed() => ReleaseDelayBlock();

    public void Execute()
    {
        // Comes before the area check, so a start refused there still gives movement back.
        ReleaseDelayBlock();
        if (GetComponent<ActorOnArea>() is { } onArea && !onArea.Holds()) return;
        OnTrigger.Invoke();
        if (current_dialogue_type == dialogue_type.conversation)
        {
            // The camera goes first because a failed start calls RestoreCameras, which relies on
            // the state recorded here.
            SwitchCameraOn();
            PlayConversation();
            return;
        }

        var line = SlotLine.instance;
        var speaker = optional_actor_ref.IsAlive() ? optional_actor_ref
            : line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj.Transform : null;
        // With neither a live actor nor a hero there is nobody to speak, and the trigger stays
        // enabled even if disable_after_bark is set.
        if (speaker == null) return;
        var handler = DialogueMainHandler.instance;
        if (string.IsNullOrEmpty(conversation))
        {
            if (handler.IsAlive()) handler.BarkString(bark_string, speaker);
            else StoryLayer.System.Barks.BarkText(bark_string, speaker);
        }
        else
        {
            if (handler.IsAlive() && handler.bark_follow.IsAlive()) handler.bark_follow.overwrite_actor_transform = speaker;
            if (!StoryLayer.System.Barks.Bark(conversation, speaker, null, new BarkHistory(BarkOrder.Random)))
                Log.Error($"DialogueTrigger at {StoryErrors.Where(this)}: bark \"{conversation}\" said nothing.", this);
        }
        if (disable_after_bark) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Execute does not check for activity itself, so callers that must respect a switched-off
    /// trigger use this.
    /// </summary>
    public void ExecuteIfActive()
    {
        if (SceneObject.ActiveInHierarchy) Execute();
    }

    public void ExecuteDelayed(float time)
    {
        // a second call before the first start takes no second blocker
        if (!dont_block_on_delay && !delay_block_movement && SlotLine.instance.IsAlive())
        {
            delay_block_movement = true;
            _blockedLine = SlotLine.instance;
            _blockedLine.AddMovementBlocker();
            Log.Info($"DialogueTrigger '{SceneObject.Name}': starts in {time} s, moves held.");
        }
        _startsAtDelay = StoryLayer.System.Conversations.StartCount;
        Invoke(nameof(ExecuteAfterDelay), time);
    }

    // the player may have answered the call-out during the delay (pressed to talk to her): that talk is the one
    // this start was for, so it does not start again, nor complain that it cannot while it runs
    private void ExecuteAfterDelay()
    {
        var conversations = StoryLayer.System.Conversations;
        // If the count was 4 when the delay began and is now 5 with this title started last, the
        // start is dropped. If another title was started last, Execute still runs.
        if (current_dialogue_type == dialogue_type.conversation && conversations.StartCount != _startsAtDelay
            && conversations.LastStartedTitle == conversation)
        {
            ReleaseDelayBlock();
            Log.Info($"DialogueTrigger '{SceneObject.Name}': \"{conversation}\" already started during the wait.");
            return;
        }
        Execute();
    }

    public void ExecuteAfterNextMove()
    {
        // An inactive trigger must not subscribe, since the cleanup in OnDisable runs only when an
        // active one is switched off.
        if (!SceneObject.ActiveInHierarchy) return;
        _afterMove = true;
        SlotLine.OnMovementEnd_EndPass += ExecuteAfterMove;
    }

    /// <summary>
    /// Unsubscribes before executing, so one request gives one start.
    /// </summary>
    public void ExecuteAfterMove()
    {
        SlotLine.OnMovementEnd_EndPass -= ExecuteAfterMove;
        _afterMove = false;
        Execute();
    }

    public void PlayConversation()
    {
        var handler = DialogueMainHandler.instance;
        if (handler.IsAlive())
        {
            if (is_reading) handler.IsReadBubble();
            else handler.IsDialogueBubble();
        }
        // Kept so that a start that fails can hand the slots back to whatever held them.
        var previousCutscene = DialogueMainHandler.current_cutscene;
        var previousTrigger = current_dialogue_trigger;
        var previousEnd = DialogueMainHandler.current_dialogue_trigger_end;
        if (cutscene.IsAlive()) DialogueMainHandler.current_cutscene = cutscene;
        current_dialogue_trigger = this;
        DialogueMainHandler.current_dialogue_trigger_end = ExecuteOnConversationEnd;

        var system = StoryLayer.System;
        bool started;
        if (optional_actor_ref.IsAlive())
        {
            var speaker = optional_actor_ref.SceneObject.GetComponent<DialogueSpeaker>();
            // Registering under the speaker's name lets DialogueUtils find this transform before
            // it searches the scene by name.
            if (speaker != null) system.Actors.Register(speaker.ActorName, optional_actor_ref);
            var line = SlotLine.instance;
            var hero = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj.Transform : null;
            started = system.Conversations.Start(conversation, hero, optional_actor_ref);
        }
        else started = system.Conversations.Start(conversation);
        if (started) return;

        // no end message will come: nothing of this start may wait for the next, unrelated conversation
        if (DialogueMainHandler.current_cutscene == cutscene) DialogueMainHandler.current_cutscene = previousCutscene;
        // Put back only while the slot still holds this trigger, so a value set by someone else
        // during the start is not overwritten.
        if (current_dialogue_trigger == this) current_dialogue_trigger = previousTrigger;
        // Delegates compare by target and method, so this newly made one equals the one stored
        // above.
        if (DialogueMainHandler.current_dialogue_trigger_end == (Action)ExecuteOnConversationEnd)
            DialogueMainHandler.current_dialogue_trigger_end = previousEnd;
        RestoreCameras(keep_camera_on);
        // Tells a conversation that exists but has no line to offer, a warning, from a title
        // missing in the database, an error.
        bool known = system.Database.ConversationByTitle(conversation) != null;
        if (known) Log.Warning($"DialogueTrigger at {StoryErrors.Where(this)}: \"{conversation}\" has nothing to say now.", this);
        else Log.Error($"DialogueTrigger at {StoryErrors.Where(this)}: there is no conversation \"{conversation}\".", this);
    }

    /// <summary>Ends this trigger's conversation if it is still running: a cutscene that speaks a line and moves on.</summary>
    public void EndConversation()
    {
        if (current_dialogue_trigger == this) StoryLayer.System.Conversations.Stop();
    }

    /// <summary>
    /// The slot is cleared and the cameras restored before OnConversationEnd runs, so a listener
    /// that starts a new talk does not have its state undone here.
    /// </summary>
    public void ExecuteOnConversationEnd()
    {
        if (debug_events) Log.Info("CONVERSATION END", this);
        if (current_dialogue_trigger == this) current_dialogue_trigger = null;
        if (!repeat_forever && GetComponent<Contenido>() == null) SceneObject.SetActive(false);
        RestoreCameras(keep_camera_on);
        OnConversationEnd.Invoke();
    }

    /// <summary>Asks the store for a review once per installation.</summary>
    public void RequestMobileAppReview()
    {
        if (LocalPrefs.GetInt(ReviewKey) != 0) return;
        LocalPrefs.SetInt(ReviewKey, 1);
        if (GameMasterManager.instance.IsAlive()) GameMasterManager.instance.StartGoogleReviewManagerRequestRoutine();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        // With a DirectionalOnTrigger on the same object, plain zone contact starts nothing.
        if (GetComponent<DirectionalOnTrigger>() != null) return;
        if (ContentOf(other) is not { } c) return;
        if (multiple_tag.IsAlive())
        {
            foreach (var tag in multiple_tag.tags)
            {
                if (tag != c.contenido_tag) continue;
                tags_on_trigger++;
                // One content adds at most one, even if its tag is listed twice.
                break;
            }
            // With two tags listed, the first matching content brings the count to 1 and nothing
            // happens; the second brings it to 2 and the trigger executes.
            if (tags_on_trigger == multiple_tag.tags.Length) Execute();
            return;
        }
        if (c.contenido_tag == (custom_id == NoId ? Contenido.HeroTag : custom_id)) Execute();
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!multiple_tag.IsAlive() || GetComponent<DirectionalOnTrigger>() != null) return;
        if (!other.Collider.IsAlive() || ContentOf(other) is not { } c) return;
        // Takes off one per leaving content, mirroring the single step on entry.
        if (Array.IndexOf(multiple_tag.tags, c.contenido_tag) >= 0) tags_on_trigger--;
    }

    private void SwitchCameraOn()
    {
        if (!custom_camera.IsAlive()) return;
        // Must be read before the next line, after which the camera would count as on in every
        // case.
        keep_camera_on = custom_camera.ActiveInHierarchy;
        custom_camera.SetActive(true);
        var rig = CameraFollow.instance;
        if (rig.IsAlive() && rig.default_cam.IsAlive()) rig.default_cam.SceneObject.SetActive(false);
    }

    private void RestoreCameras(bool keepCustom)
    {
        if (!custom_camera.IsAlive()) return;
        var rig = CameraFollow.instance;
        // The default camera comes back before the custom one goes off.
        if (rig.IsAlive() && rig.default_cam.IsAlive()) rig.default_cam.SceneObject.SetActive(true);
        if (!keepCustom) custom_camera.SetActive(false);
    }

    /// <summary>
    /// The flag is cleared at once, so when Execute has released the blocker, a later OnDisable or
    /// OnDestroyed finds nothing to return.
    /// </summary>
    private void ReleaseDelayBlock()
    {
        if (!delay_block_movement) return;
        delay_block_movement = false;
        var line = _blockedLine.IsAlive() ? _blockedLine : SlotLine.instance;
        _blockedLine = null;
        if (line.IsAlive()) line.RemoveMovementBlocker();
        Log.Info($"DialogueTrigger '{SceneObject.Name}': moves given back.");
    }

    /// <summary>
    /// Looks on the touched object first, then on its attached body, which covers a collider placed
    /// on a child of the content.
    /// </summary>
    private static Contenido? ContentOf(TriggerContact other) =>
        other.SceneObject.GetComponent<Contenido>() ?? other.AttachedBody.GetComponent<Contenido>();
}
