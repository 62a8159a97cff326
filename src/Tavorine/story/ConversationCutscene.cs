using System.Text;
using Engine.Core;
using Engine.Dialogue;
using Engine.Events;
using Tavorine.Grid;

namespace Tavorine.Story;

/// <summary>
/// Per-line hooks of the conversation a trigger starts: lists at its start and end, and for chosen entries a
/// list and a rewritten sequence. A condition beside it gates every hook.
/// </summary>
public sealed class ConversationCutscene : Component, IConversationHooks
{
    [Serializable]
    public sealed class custom_event
    {
        public int dialogue_entry_id;
        public List<string> sequence_commands = new();
        public EventList action = new();
        public EventList line_end_action = new();
    }

    public string conversation = "";
    public List<custom_event> sequence = new();
    public EventList OnStart = new();
    public EventList OnEnd = new();
    public int last_dialogue_entry_id;
    public LuaCheckComp? optional_lua_comp;

    protected override void OnCreate() => optional_lua_comp ??= GetComponent<LuaCheckComp>();

    private bool Allowed() => !optional_lua_comp.IsAlive() || optional_lua_comp.IsTrue();

    public void _OnConversationStart(Transform? actor)
    {
        if (Allowed()) OnStart.Invoke();
    }

    public void _OnConversationEnd(Transform? actor)
    {
        if (Allowed()) OnEnd.Invoke();
    }

    public void _OnConversationLine(LineInfo line)
    {
        if (!Allowed() || Rewrite(line) is not { } match) return;
        match.action.Invoke();
    }

    public void _OnConversationLineEnd(LineInfo line)
    {
        if (!Allowed() || Rewrite(line) is not { } match) return;
        match.line_end_action.Invoke();
    }

    /// <summary>The conversation again with the hero, from the entry it stopped at.</summary>
    public void Resume()
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj.Transform : null;
        if (!StoryLayer.System.Conversations.Start(conversation, hero, Transform, last_dialogue_entry_id))
            Log.Error($"ConversationCutscene at {StoryErrors.Where(this)}: \"{conversation}\" could not resume at entry {last_dialogue_entry_id}.", this);
    }

    // only the first entry naming the line's id counts
    private custom_event? Rewrite(LineInfo line)
    {
        foreach (var e in sequence)
        {
            if (e.dialogue_entry_id != line.EntryId) continue;
            var sb = new StringBuilder();
            foreach (var c in e.sequence_commands) sb.Append(c).Append(';');
            line.sequence = sb.ToString();
            return e;
        }
        return null;
    }
}
