/*
 * Loads a small JSON quest database into the running DialogueSystem, so that tests can work with
 * quests by name. Use reads the text into a fresh database, checks it against the system's Lua,
 * and puts it in use only when neither step has reported an error.
 */
using Engine.Dialogue;

namespace Tavorine.Tests.Quests;

/// <summary>A small quest database put in use on the running host's dialogue layer.</summary>
internal static class QuestStory
{
    public const string Json = """
    {
      "variables": [ { "name": "count", "type": "number", "value": 0 } ],
      "quests": [
        { "name": "Bring", "title": "Bring the key", "entries": [
          { "text": "Find the key" }, { "text": "Put it in the socket" }, { "text": "Go to the lake" } ] },
        { "name": "Next", "title": "The next errand", "entries": [ { "text": "Ask the fisher" } ] },
        { "name": "Find someone who'll take your things", "title": "Find someone", "entries": [
          { "text": "one" }, { "text": "two" }, { "text": "three" } ] },
        { "name": "Long", "title": "Long", "entries": [
          { "text": "1" }, { "text": "2" }, { "text": "3" }, { "text": "4" }, { "text": "5" },
          { "text": "6" }, { "text": "7" }, { "text": "8" }, { "text": "9" }, { "text": "the tenth" } ] }
      ]
    }
    """;

    public static DialogueSystem Use(string json = Json)
    {
        var system = DialogueSystem.Current;
        var db = new DialogueDatabase();
        var errors = new List<string>();
        DialogueDatabaseReader.Read(db, json, "quests.json", errors);
        DialogueDatabaseReader.Check(db, system.Lua, errors);
        // Read and Check add to the same list, so a bad story fails here, before the running
        // system is given the database.
        Assert.Empty(errors);
        system.Use(db);
        return system;
    }
}
