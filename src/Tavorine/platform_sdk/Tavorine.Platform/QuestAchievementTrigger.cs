/*
 * Follows the story's quest book while enabled: one handler serves both the book's change event
 * and a direct check on enable.
 */
using Engine.Core;
using Engine.Dialogue;
using Tavorine.Story;

namespace Tavorine.Platform;

/// <summary>Runs its achievement trigger when the named quest ends in success (also when it already has, as on Continue).</summary>
public sealed class QuestAchievementTrigger : Component
{
    public string quest = "";
    public AchievementTrigger? trigger;

    /// <summary>
    /// The book subscribed to, kept so that disabling unsubscribes from that same instance.
    /// </summary>
    private QuestBook? _book;

    protected override void OnEnable()
    {
        _book = StoryLayer.System.Quests;
        _book.StateChanged += OnQuestStateChange;
        // The event reports only later changes, so a quest already won is checked here, and runs
        // the trigger again at each enable.
        OnQuestStateChange(quest);
    }

    protected override void OnDisable()
    {
        if (_book != null) _book.StateChanged -= OnQuestStateChange;
        _book = null;
    }

    private void OnQuestStateChange(string name)
    {
        // The event carries just a name, so the state is read from the book.
        if (name != quest || _book == null || _book.GetState(quest) != QuestState.Success) return;
        if (!trigger.IsAlive())
        {
            Log.Error($"{SceneObject.Scene?.Path ?? "(no scene)"}: quest achievement '{SceneObject.Path}' names no achievement trigger.", this);
            return;
        }
        trigger!.Execute();
    }
}
