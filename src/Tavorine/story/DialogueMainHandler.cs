/*
 * Receives the dialogue layer's messages and turns them into camera, sound, animation and bubble
 * changes. OnConversationStart resolves the actors, OnConversationLine picks the speaker of each
 * line into new_target and stages it, and OnConversationEnd undoes the staging and runs the
 * trigger's end step. The per-host hooks and end step are taken and cleared at the end, so each
 * serves one conversation. HideAll and ShowAll, like HideContinue and ShowContinue, are counted
 * pairs: every hide needs its own show.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Dialogue;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;

namespace Tavorine.Story;

/// <summary>
/// The bridge between the dialogue layer and the game. Around each conversation it picks the actor the hero
/// plays, frames the speakers, turns them to each other, plays the talk sound and animation of each line, places
/// the bubble and runs the cutscene hooks; around each bark it colours the text and plays the bark sound. It holds
/// two counted holds: the whole dialogue interface, and the continue button.
/// </summary>
public sealed class DialogueMainHandler : SceneSingleton<DialogueMainHandler>
{
    public const string DialoguePointName = CameraFollow.TempPointName;
    public const float DialoguePointRadius = 5f;

    /// <summary>
    /// Kept in static storage and not on the component, so triggers can set these values without
    /// holding a handler, and they do not depend on one handler's lifetime.
    /// </summary>
    private sealed class PerHost
    {
        public bool MainCharIsYorna = true;
        public bool ConversationFlag;
        public IConversationHooks? Cutscene;
        public Action? TriggerEnd;
    }

    private static readonly HostLocal<PerHost> _host = new();

    public SceneObject? actor_name_object;

    /// <summary>The hero plays "Yorna" (else "Viz").</summary>
    public static bool main_char_is_yorna
    {
        get => _host.Value.MainCharIsYorna;
        set => _host.Value.MainCharIsYorna = value;
    }

    /// <summary>The hooks of the running conversation, set by the trigger that started it.</summary>
    public static IConversationHooks? current_cutscene
    {
        get => _host.Value.Cutscene;
        set => _host.Value.Cutscene = value;
    }

    /// <summary>Run once at the end of the conversation a trigger started (the trigger's end step).</summary>
    public static Action? current_dialogue_trigger_end
    {
        get => _host.Value.TriggerEnd;
        set => _host.Value.TriggerEnd = value;
    }

    public Transform? main_actor;
    public Transform? main_conversant;
    /// <summary>
    /// Compared with each line's speaker id to tell the conversation's actor from other speakers;
    /// -1 means no actor id is known.
    /// </summary>
    public int main_actor_id = -1;
    public SceneObject? continue_button;
    public SoundEmitter? conversation_sfx;
    public SoundEmitter? bark_sfx;
    public FollowActor? bark_follow;
    public UIText? bark_text;
    public SceneObject? conversation_arrow_obj;
    public UITypewriter? text_animator;
    /// <summary>
    /// HideAll calls not yet matched by ShowAll. While it is above 0, lines still arrive but their
    /// talk sound and animation are kept back.
    /// </summary>
    public int stand_by_count;
    public int hide_continue_count;
    public UIGroup? whole_canvas;
    /// <summary>
    /// Speaker of the current line, or null when that speaker could not be found and between
    /// conversations.
    /// </summary>
    public Transform? new_target;

    /// <summary>The typewriter plays the conversation text (a spoken line) rather than showing it at once.</summary>
    public bool use_typewriter = true;

    /// <summary>
    /// A conversation is running: the dialogue layer's, or one that code outside it declares (the flag is for
    /// sequences that talk without the layer).
    /// </summary>
    public static bool IsConversationActive
    {
        // The layer is looked up without requiring a host, so the question can be asked during
        // shutdown and then answers with the flag alone. Setting the property changes only the
        // flag and neither starts nor stops a conversation in the layer.
        get => _host.Value.ConversationFlag || (EngineHost.CurrentOrNull?.FindSystem<DialogueSystem>()?.Conversations.IsActive ?? false);
        set => _host.Value.ConversationFlag = value;
    }

    protected override void OnInstanceCreate()
    {
        whole_canvas ??= Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<UIGroup>() : null;
        var system = StoryLayer.System;
        // Makes this object the dialogue system's manager, which OnInstanceDestroyed takes back.
        system.Manager = SceneObject;
        system.SetLanguage(Localization.Language);
        if (bark_follow.IsAlive() && bark_follow.GetComponent<BarkUI>() is { } bark) system.DefaultBarkUI = bark;
    }

    protected override void OnInstanceDestroyed()
    {
        var system = EngineHost.CurrentOrNull?.FindSystem<DialogueSystem>();
        if (system == null) return;
        // a conversation cut off by the main scene going (save and quit) must not hold the next game's grid
        system.Conversations.Stop();
        // Cleared only while it is still this object, so a manager set by a newer handler stays in
        // place.
        if (system.Manager == SceneObject) system.Manager = null;
    }

    // ---- holds ----

    public void HideAll()
    {
        stand_by_count++;
        if (whole_canvas.IsAlive())
        {
            whole_canvas.Alpha = 0f;
            whole_canvas.Interactable = false;
        }
    }

    public void ShowAll(bool refresh)
    {
        // After two HideAll calls the first ShowAll leaves 1 and returns; the second reaches 0 and
        // shows the canvas. A surplus call would reach -1 and is set back to 0, so it leaves no
        // debt that would end later holds too early. OnConversationEnd relies on this, as it calls
        // ShowAll whether or not a hold exists.
        stand_by_count--;
        if (stand_by_count > 0) return;
        stand_by_count = 0;
        // A line that came up during the hold had its talk sound and animation skipped, so they
        // are played now. With refresh, its speaker is also added to the camera group again.
        if (IsConversationActive && new_target.IsAlive())
        {
            if (refresh) AddDialoguePoint(new_target);
            PlayTalk(new_target);
        }
        if (whole_canvas.IsAlive())
        {
            whole_canvas.Alpha = 1f;
            whole_canvas.Interactable = true;
        }
    }

    public void HideContinue()
    {
        hide_continue_count++;
        if (continue_button.IsAlive()) continue_button.SetActive(false);
    }

    public void ShowContinue()
    {
        // Counts like ShowAll: the button returns only with the last release, and a surplus call
        // is set back to 0.
        hide_continue_count--;
        if (hide_continue_count > 0) return;
        hide_continue_count = 0;
        if (continue_button.IsAlive()) continue_button.SetActive(true);
    }

    /// <summary>The look of a spoken conversation: typewriter on, pointer shown.</summary>
    public void IsDialogueBubble()
    {
        use_typewriter = true;
        if (conversation_arrow_obj.IsAlive()) conversation_arrow_obj.SetActive(true);
    }

    /// <summary>The look of a text that is read: typewriter off, pointer hidden.</summary>
    public void IsReadBubble()
    {
        use_typewriter = false;
        if (conversation_arrow_obj.IsAlive()) conversation_arrow_obj.SetActive(false);
    }

    // ---- barks and language ----

    public void Bark(string conversation, Transform target)
    {
        // The follower is redirected before the bark starts, so the display stands over this
        // target from the beginning.
        if (bark_follow.IsAlive()) bark_follow.overwrite_actor_transform = target;
        StoryLayer.System.Barks.Bark(conversation, target, null, new BarkHistory(BarkOrder.Random));
    }

    public void BarkString(string text, Transform target)
    {
        if (bark_follow.IsAlive()) bark_follow.overwrite_actor_transform = target;
        StoryLayer.System.Barks.BarkText(text, target);
    }

    public void SetThisLanguage(string language) => StoryLayer.System.SetLanguage(language);

    /// <summary>The game master's language change reaches the story texts.</summary>
    public void UpdateLanguage() => StoryLayer.System.SetLanguage(Localization.Language);

    // ---- conversation messages ----

    public void OnConversationStart(Transform? actor)
    {
        // The hook runs before the actors are resolved, so main_actor and main_conversant do not
        // yet describe this conversation while it runs.
        current_cutscene?._OnConversationStart(actor);
        if (AudioController.instance.IsAlive()) AudioController.instance.SetConversationParam(1);
        foreach (var ui in Engine.Scenes.SceneQuery.FindAll<BarkUI>())
            if (ui.IsPlaying) ui.Hide();

        var system = StoryLayer.System;
        int actorId = system.Conversations.LastStarted?.actor_id ?? -1;
        string hero_name = main_char_is_yorna ? "Yorna" : "Viz";
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (hero.IsAlive())
        {
            // The hero takes the name of the character played now, and gets a speaker component if
            // there is none. This comes before the actor lookup below, so that the name is already
            // registered to the hero's transform when the actor id is resolved.
            var speaker = hero.GetComponent<DialogueSpeaker>() ?? hero.AddComponent<DialogueSpeaker>();
            speaker.actor_name = hero_name;
            system.Actors.Register(hero_name, hero.Transform);
        }
        main_actor = DialogueUtils.GetActorTransformFromID(actorId);
        main_conversant = system.Conversations.CurrentConversant;
        if (main_conversant.IsAlive() && main_conversant.SceneObject.GetComponent<Contenido>() is { } c) c.HideImportantIcon();
        if (CameraFollow.instance.IsAlive())
        {
            CameraFollow.instance.ClearGroup(true);
            CameraFollow.instance.ForceDefaultCamera();
        }
        main_actor_id = actorId;
    }

    public void OnConversationLine(LineInfo line)
    {
        // Tested before the hooks, because a hook may rewrite the sequence of the line. Such a
        // line changes nothing here: new_target and the bubble stay with the speaker before it.
        if (line.sequence == "None()") return;
        // Runs ahead of the actor check, so a cutscene's line events fire even when the
        // conversation has no living actor to stage.
        current_cutscene?._OnConversationLine(line);
        if (!main_actor.IsAlive()) return;

        // Kept because new_target is cleared next, and the earlier speaker decides whom the actor
        // turns to.
        var previous = new_target;
        new_target = null;
        int speaker = line.speaker_actor_id;
        // The actor's own lines add no camera point here; only other speakers who can be found do.
        if (speaker == main_actor_id) new_target = main_actor;
        else if (speaker != -1)
        {
            var found = DialogueUtils.GetActorTransformFromID(speaker);
            if (found.IsAlive())
            {
                new_target = found;
                // While a transition runs, the speaker is not added to the camera group; the rest
                // of the line is staged as usual.
                bool covered = Transition.instance.IsAlive() && Transition.instance.on_transition;
                if (!covered) AddDialoguePoint(found);
            }
        }
        // For an unknown speaker the name plate and the bubble's target stay as the last staged
        // line left them.
        if (!new_target.IsAlive()) return;

        // Whoever is not the actor is the partner. With actor A, conversant C and speakers A, B,
        // A, the partners are C, B and B: the first line has no earlier speaker and falls back to
        // the conversant, the second takes the speaker, and the third takes the previous speaker.
        var partner = new_target != main_actor ? new_target
            : previous.IsAlive() && previous != main_actor ? previous
            : main_conversant;
        UpdateSpriteLook(partner);

        if (stand_by_count == 0) PlayTalk(new_target);
        if (actor_name_object.IsAlive())
        {
            // The plate is shown only for speakers that carry ShowActorName; for others it is
            // switched off and its old text left alone.
            bool show = new_target.SceneObject.GetComponent<ShowActorName>() != null;
            actor_name_object.SetActive(show);
            if (show && actor_name_object.GetComponentInChildren<UIText>(includeInactive: true) is { } plate)
                plate.Text = DisplayName(new_target);
        }
        if (DialogueBubble.instance.IsAlive())
        {
            DialogueBubble.instance.current_target = new_target;
            DialogueBubble.instance.UpdateScreenPosition(DialogueBubble.instance.master_bubble_object, new_target);
        }
    }

    public void OnConversationLineEnd(LineInfo line)
    {
        current_cutscene?._OnConversationLineEnd(line);
        if (CameraFollow.instance.IsAlive()) CameraFollow.instance.CheckActiveGroup();
    }

    public void OnConversationEnd(Transform? actor)
    {
        // Taken and cleared before the call, so hooks that the end hook sets for a following
        // conversation are not wiped out here.
        var hooks = current_cutscene;
        current_cutscene = null;
        hooks?._OnConversationEnd(actor);
        if (CameraFollow.instance.IsAlive())
        {
            CameraFollow.instance.ClearGroup(false);
            CameraFollow.instance.ResetDefaultCamera();
        }
        if (AudioController.instance.IsAlive()) AudioController.instance.SetConversationParam(0);
        ShowAll(false);
        new_target = null;
        main_actor = null;
        main_conversant = null;
        // Also cleared before it runs, so it runs once and may set a new end step itself. It comes
        // after the actors are reset, so a conversation started from it keeps the actors its own
        // start sets.
        var trigger_end = current_dialogue_trigger_end;
        current_dialogue_trigger_end = null;
        trigger_end?.Invoke();
        InteractionManager.instance?.Check();
    }

    public void OnBarkStart(Transform? speaker)
    {
        if (!bark_text.IsAlive()) return;
        var actor = speaker.IsAlive() ? speaker.SceneObject.GetComponent<DialogueSpeaker>() : null;
        // Black is written for speakers without a colour of their own, since the shared text would
        // otherwise keep the previous speaker's colour.
        bark_text.Color = actor != null && actor.set_subtitle_color ? actor.subtitle_color : Color.Black;
    }

    public void OnBarkLine(LineInfo line)
    {
        _ = line;
        if (bark_sfx.IsAlive()) bark_sfx.Play();
    }

    /// <summary>Turns the conversation's actor and <paramref name="other"/> to face each other.</summary>
    public void UpdateSpriteLook(Transform? other)
    {
        if (!other.IsAlive() || !main_actor.IsAlive() || other == main_actor) return;
        float ax = main_actor.Position.X, ox = other.Position.X;
        // At the same x neither side is left or right of the other, so both keep the way they
        // face.
        if (ax == ox) return;
        // With the actor at x 4 and the other at x 1 this is true: the actor is flipped to face
        // left and the other faces right. Swapped positions give the opposite.
        bool actor_right = ax > ox;
        main_actor.SceneObject.GetComponent<Contenido>()?.Flip(actor_right);
        Face(other, faceLeft: !actor_right);
    }

    private static void Face(Transform t, bool faceLeft)
    {
        // Tries the content's own flip first, then the sprite's, and mirrors the scale only when
        // the object has neither.
        if (t.SceneObject.GetComponent<Contenido>() is { } c) c.Flip(faceLeft);
        else if (t.SceneObject.GetComponent<SpriteRenderer>() is { } r) r.FlipX = faceLeft;
        else
        {
            var s = t.LocalScale;
            // The absolute value makes the result depend only on faceLeft, so facing the same way
            // twice does not turn the object back.
            t.LocalScale = new Vector3(faceLeft ? -MathF.Abs(s.X) : MathF.Abs(s.X), s.Y, 1f);
        }
    }

    private void PlayTalk(Transform target)
    {
        if (conversation_sfx.IsAlive()) conversation_sfx.Play();
        target.SceneObject.GetComponent<ActorAnimation>()?.Talk();
    }

    private static void AddDialoguePoint(Transform target)
    {
        if (!CameraFollow.instance.IsAlive()) return;
        // The point is a child of the speaker and is looked up first, so later lines reuse it and
        // do not pile up new ones.
        var point = target.Find(DialoguePointName);
        if (point == null)
        {
            point = new SceneObject(DialoguePointName).Transform;
            point.SetParent(target, keepWorld: false);
            // Set after parenting and from the target's position, which puts a new point one unit
            // above the speaker; being a child, it then moves along.
            point.Position = target.Position + Vector3.UnitY;
        }
        CameraFollow.instance.AddToGroup(point, DialoguePointRadius);
    }

    private static string DisplayName(Transform t)
    {
        var system = StoryLayer.System;
        // The speaker component's name is preferred, then the object's name. That name is the key
        // into the database, and it is also what is shown when the database has no such actor.
        var name = t.SceneObject.GetComponent<DialogueSpeaker>()?.ActorName ?? t.Name;
        var actor = system.Database.ActorByName(name);
        return actor?.display_name.Get(system.Language) ?? name;
    }
}
