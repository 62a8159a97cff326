using Engine.Core;
using Engine.Dialogue;

namespace Tavorine.Story;

/// <summary>
/// Checks a quest helper's names against the story before it changes anything: an unknown quest or entry is a
/// level fault, reported with the scene file and the object, and the story is left as it was.
/// </summary>
internal static class QuestData
{
    public static bool Known(Component owner, string quest, int entry)
    {
        var db = StoryLayer.System.Database;
        var q = string.IsNullOrEmpty(quest) ? null : db.Quest(quest);
        string where = $"{owner.SceneObject.Scene?.Path ?? "(no scene)"}: {owner.GetType().Name} on '{owner.SceneObject.Path}'";
        if (q == null)
        {
            Log.Error($"{where} names the quest \"{quest}\", which the story does not have; nothing is changed.", owner);
            return false;
        }
        if (entry < 0 || entry > q.entries.Count)
        {
            Log.Error($"{where} names entry {entry} of \"{quest}\", which has {q.entries.Count}; nothing is changed.", owner);
            return false;
        }
        return true;
    }

    public static QuestBook Book => StoryLayer.System.Quests;
}
