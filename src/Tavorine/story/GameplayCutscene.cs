using System.Collections;
using Engine.Animation;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Grid;

namespace Tavorine.Story;

/// <summary>
/// An authored list of level actions with waits between them, played while moves are blocked and, unless
/// speech is allowed, the dialogue interface is hidden. An other-area preview holds every running one after its
/// current action.
/// </summary>
public sealed class GameplayCutscene : Component
{
    [Serializable]
    public sealed class EventInstance
    {
        public AnimationClip? use_animation_clip_length;
        public float wait_duration;
        public EventList action = new();
    }

    private sealed class PerHost
    {
        public bool Pause;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>While true every running cutscene holds after its current action.</summary>
    public static bool pause_cutscene { get => _host.Value.Pause; set => _host.Value.Pause = value; }

    public bool wait_for_other_blocks;
    public bool allow_speech_bubbles;
    public List<EventInstance> actions = new();
    public bool disable_on_complete;
    public bool is_playing;
    public EventList after_cutscene_event = new();

    public void Execute() => ExecuteIfActive();

    public void ExecuteIfActive()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(Play());
    }

    public void HideUI() => DialogueMainHandler.instance?.HideAll();

    public void ShowUI() => DialogueMainHandler.instance?.ShowAll(false);

    /// <summary>The wait after an action: a clip's length played at <paramref name="wait"/> times speed, else the wait itself.</summary>
    public static float WaitFor(AnimationClip? clip, float wait) =>
        clip != null ? clip.Length * (wait > 0f ? 1f / wait : 1f) : wait;

    private IEnumerator Play()
    {
        DialogueMainHandler? handler = null;
        SlotLine? blocked = null;
        try
        {
            if (!allow_speech_bubbles)
            {
                handler = DialogueMainHandler.instance;
                handler?.HideAll();
                // another sequence also holds the interface: wait for it to give it back
                while (handler.IsAlive() && handler.stand_by_count > 1) yield return null;
            }
            if (wait_for_other_blocks)
                while (SlotLine.instance.IsAlive() && SlotLine.instance.movement_block_count > 0) yield return null;

            is_playing = true;
            if (SlotLine.instance.IsAlive())
            {
                blocked = SlotLine.instance;
                blocked.AddMovementBlocker();
            }
            Log.Info($"Cutscene '{SceneObject.Name}': plays, moves held{(handler != null ? ", dialogue hidden" : "")}.");
            foreach (var step in actions)
            {
                step.action?.Invoke();
                while (pause_cutscene) yield return null;
                float wait = WaitFor(step.use_animation_clip_length, step.wait_duration);
                if (wait > 0f) yield return new WaitSeconds(wait);
                else yield return null;
            }
        }
        finally
        {
            // also when cut short: the blocker and the hold go back
            if (blocked.IsAlive()) blocked.RemoveMovementBlocker();
            if (handler.IsAlive()) handler.ShowAll(false);
            if (is_playing) Log.Info($"Cutscene '{SceneObject.Name}': over, moves{(handler != null ? " and dialogue" : "")} given back.");
            is_playing = false;
        }
        after_cutscene_event.Invoke();
        if (disable_on_complete) SceneObject.SetActive(false);
    }
}
