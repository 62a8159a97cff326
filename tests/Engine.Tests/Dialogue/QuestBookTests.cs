/*
 * Checks QuestBook through its own methods and through the Lua functions that reach it. Both tests
 * start from the shared story, where "Flowers" is unassigned with two entries and "Other" is
 * active. States combine as flags, so one query can ask for several.
 */
using Engine.Dialogue;

namespace Engine.Tests.Dialogue;

public sealed class QuestBookTests : DialogueTest
{
    private QuestBook Book => System.Quests;

    [Fact]
    public void Quests_read_in_database_order_with_their_localized_texts()
    {
        Assert.Equal(QuestState.Unassigned, Book.GetState("Flowers"));
        Assert.Equal(QuestState.Unassigned, Book.GetState("Unknown"));
        Assert.Equal(new[] { "Other" }, Book.GetActiveQuests());
        Book.SetState("Flowers", QuestState.Active);
        // "Flowers" comes first because of its place in the story, although it became active
        // later.
        Assert.Equal(new[] { "Flowers", "Other" }, Book.GetActiveQuests());
        Assert.Equal(new[] { "Flowers", "Other" }, Book.GetQuests(QuestState.Active | QuestState.Success));
        Assert.Equal(2, Book.CountActive());
        Assert.Equal(2, Book.GetEntryCount("Flowers"));
        Assert.Equal("Bring it back", Book.GetEntryText("Flowers", 2));
        // Entries are numbered from 1, so 3 is past the end of two and gives an empty text, not an
        // exception.
        Assert.Equal("", Book.GetEntryText("Flowers", 3));
        Assert.Equal("Flowers", Book.GetTitle("Flowers"));
    }

    [Fact]
    public void Sets_from_Lua_go_through_the_book_and_handlers_may_set_again()
    {
        var rec = Manager.GetComponent<MessageRecorder>()!;
        rec.OnMessage = what =>
        {
            if (what == "Quest Flowers" && Book.GetState("Flowers") == QuestState.Grantable) Book.SetState("Flowers", QuestState.Active);
        };
        // 'grantable' sends the first message, whose handler sets Active at once and so sends the
        // second. By then the state is no longer Grantable, which stops the handler from setting
        // it again, and the entry change follows.
        Assert.True(System.Lua.Run("set_quest_state('Flowers', 'grantable'); set_entry_state('Flowers', 1, 'success')"));
        Assert.Equal(new[] { "Manager.Quest Flowers", "Manager.Quest Flowers", "Manager.QuestEntry Flowers 1" }, Messages);
        Assert.True(System.Lua.IsTrue("quest_state('Flowers') == 'active' and entry_state('Flowers', 1) == 'success' and entry_count('Flowers') == 2"));
        System.Lua.Run("set_quest_state('Flowers', 'done')");
        Assert.True(LogSink.Contains("\"done\" is not a quest state"));
        Assert.Equal(QuestState.Active, Book.GetState("Flowers"));
    }
}
