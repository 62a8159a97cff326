using Engine.Core;
using Engine.UI;

namespace Tavorine.Story;

/// <summary>Keeps a quest-log row's text in the current language: the quest's title, or one of its entries.</summary>
public sealed class LocalizeQuest : Component
{
    public string quest_id = "";

    /// <summary>Entry number; 0 is the quest's title.</summary>
    public int sub_quest_id;

    public UIText? text_component;

    protected override void OnEnable()
    {
        if (!string.IsNullOrEmpty(quest_id)) LocalizeThis();
    }

    public void LocalizeThis()
    {
        text_component ??= GetComponent<UIText>();
        if (text_component == null) return;
        var book = StoryLayer.System.Quests;
        text_component.Text = sub_quest_id == 0 ? book.GetTitle(quest_id) : book.GetEntryText(quest_id, sub_quest_id);
    }
}
