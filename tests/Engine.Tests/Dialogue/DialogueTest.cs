/*
 * Sets up what the dialogue tests share: a small story in JSON, read and checked into a database,
 * and three scene objects that record the messages they hear. A derived test acts on System and
 * then reads Messages, the one list that the recorders write to in the order they are called. A
 * recorder can also call back into the test during a message, for tests that act from inside a
 * handler.
 */
using Engine.Core;
using Engine.Dialogue;

namespace Engine.Tests.Dialogue;

/// <summary>A host with a small story: a villager who asks a question, a bark, a quest.</summary>
public abstract class DialogueTest : HostTest
{
    /// <summary>
    /// Entry 0 is where a conversation starts, and its links are tried in order. In
    /// "Meadow/Villager" one of entries 1 and 5 is open, depending on "asked"; both responses set
    /// it, so a finished first visit changes the next. "Never" has no line that can be spoken,
    /// "Alone" an undefined actor and "Slow" a half-second delay. Tests rely on these ids, texts
    /// and conditions, so a change here can break them.
    /// </summary>
    protected const string Story = """
    {
      "actors": [
        { "id": 1, "name": "Yorna", "is_player": true },
        { "id": 2, "name": "Villager", "display_name": { "": "Villager", "fr": "Villageoise" } }
      ],
      "variables": [
        { "name": "asked", "type": "bool", "value": false },
        { "name": "visits", "type": "number", "value": 0 },
        { "name": "answer", "type": "string", "value": "" }
      ],
      "quests": [
        { "name": "Flowers", "title": "Flowers", "state": "unassigned",
          "entries": [ { "text": "Find a flower" }, { "text": "Bring it back" } ] },
        { "name": "Other", "title": "Other", "state": "active" }
      ],
      "conversations": [
        { "id": 1, "title": "Meadow/Villager", "actor_id": 1, "conversant_id": 2,
          "entries": [
            { "id": 0, "links": [1, 5] },
            { "id": 1, "actor_id": 2, "text": { "": "Hello! Do you like flowers?", "fr": "Bonjour !" },
              "condition": "not Var.asked", "script": "Var.visits = Var.visits + 1", "links": [2, 3] },
            { "id": 2, "actor_id": 1, "is_player_response": true, "menu_text": "Yes", "text": "I love them.",
              "script": "Var.asked = true; Var.answer = 'yes'", "links": [4] },
            { "id": 3, "actor_id": 1, "is_player_response": true, "menu_text": "No",
              "script": "Var.asked = true; Var.answer = 'no'", "links": [4] },
            { "id": 4, "actor_id": 2, "text": "Good to know." },
            { "id": 5, "actor_id": 2, "text": "Nice to see you again.", "condition": "Var.asked" }
          ] },
        { "id": 2, "title": "Meadow/Flowers", "actor_id": 2,
          "entries": [
            { "id": 0, "links": [1, 2, 3] },
            { "id": 1, "actor_id": 2, "text": "One." },
            { "id": 2, "actor_id": 2, "text": "Two.", "script": "Var.barked = true" },
            { "id": 3, "actor_id": 2, "text": "Three.", "condition": "false" }
          ] },
        { "id": 3, "title": "Never", "entries": [ { "id": 0, "links": [1] }, { "id": 1, "text": "x", "condition": "false" } ] },
        { "id": 4, "title": "Alone", "actor_id": 9, "entries": [ { "id": 0, "links": [1] }, { "id": 1, "text": "Hm." } ] },
        { "id": 5, "title": "Slow", "entries": [ { "id": 0, "links": [1] }, { "id": 1, "text": "Wait for it.", "sequence": "None(); Delay(0.5)" } ] }
      ]
    }
    """;

    protected readonly DialogueSystem System;
    protected readonly SceneObject Manager;
    protected readonly SceneObject Hero;
    protected readonly SceneObject Villager;

    protected DialogueTest()
    {
        System = DialogueSystem.Current;
        var db = new DialogueDatabase();
        var errors = new List<string>();
        DialogueDatabaseReader.Read(db, Story, "story.json", errors);
        DialogueDatabaseReader.Check(db, System.Lua, errors);
        // A mistake in the story stops the test here, in setup, rather than showing up later as a
        // missing line.
        Assert.Empty(errors);
        System.Use(db);
        Manager = Probe("Manager");
        // The name is that of actor 1 in the story, so a conversation started without participants
        // can find this object. The villager matches actor 2 in the same way.
        Hero = Probe("Yorna");
        Villager = Probe("Villager");
        System.Manager = Manager;
        // Comes last, so that a test's list holds nothing recorded during this setup.
        MessageRecorder.Lines.Clear();
    }

    protected static SceneObject Probe(string name)
    {
        var o = new SceneObject(name);
        o.AddComponent<MessageRecorder>();
        return o;
    }

    protected static List<string> Messages => MessageRecorder.Lines;
}

/// <summary>Writes each dialogue message it hears as "object.Message".</summary>
public sealed class MessageRecorder : Component
{
    // one list per host, so tests on other threads keep their own
    private static readonly HostLocal<List<string>> _lines = new();
    public static List<string> Lines => _lines.Value;
    public Action<string>? OnMessage;

    private void Note(string what)
    {
        // The line is written before the callback runs, so messages set off by the callback come
        // after the one that caused them. The callback gets the text without the object name.
        Lines.Add($"{Name}.{what}");
        OnMessage?.Invoke(what);
    }

    /// <summary>
    /// These handlers override nothing and implement no interface, so the compiler would not notice
    /// if a name or parameter stopped matching the message it is meant to hear.
    /// </summary>
    public void OnConversationStart(Transform actor) => Note("Start");
    public void OnConversationLine(LineInfo line) => Note($"Line {line.EntryId}");
    public void OnConversationLineEnd(LineInfo line) => Note($"LineEnd {line.EntryId}");
    public void OnConversationEnd(Transform actor) => Note("End");
    public void OnBarkStart(Transform speaker) => Note("BarkStart");
    public void OnBarkLine(LineInfo line) => Note($"BarkLine {line.text}");
    public void OnBarkEnd(Transform speaker) => Note("BarkEnd");
    public void OnQuestStateChange(string quest) => Note($"Quest {quest}");
    public void OnQuestEntryStateChange(string quest, int entry) => Note($"QuestEntry {quest} {entry}");
}
