using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// Runs one conversation at a time. Messages go, in the order Start, Line, LineEnd, ..., End, to the manager's
/// object, both participants and their bark displays. A line waits for <see cref="Continue"/>; a response menu
/// waits for <see cref="Choose"/>. <see cref="IsActive"/> is already false while the end message is sent, so a
/// handler may start the next conversation.
/// </summary>
public sealed class ConversationRunner
{
    // lines without text pass on their own; a loop of them is cut after this many
    private const int MaxSilentSteps = 100;

    private readonly DialogueSystem _system;
    private readonly List<SceneObject> _targets = new();
    private readonly List<DialogueResponse> _responses = new();
    private int _generation;
    private double _heldUntil;

    internal ConversationRunner(DialogueSystem system) => _system = system;

    public bool IsActive { get; private set; }

    public Transform? CurrentActor { get; private set; }

    public Transform? CurrentConversant { get; private set; }

    /// <summary>The conversation started last (kept after it ends).</summary>
    public Conversation? LastStarted { get; private set; }

    public string LastStartedTitle => LastStarted?.title ?? "";

    /// <summary>Conversations started so far; tells a caller whether one started since it last looked.</summary>
    public int StartCount { get; private set; }

    /// <summary>The line waiting for a press, or null.</summary>
    public LineInfo? CurrentLine { get; private set; }

    /// <summary>The choices of the menu on show; empty when none.</summary>
    public IReadOnlyList<DialogueResponse> Responses => _responses;

    /// <summary>Starts a conversation by title; true when it showed a line or a menu.</summary>
    public bool Start(string title, Transform? actor = null, Transform? conversant = null, int startEntryId = -1)
    {
        var db = _system.Database;
        var conversation = db.ConversationByTitle(title ?? "");
        if (conversation == null)
        {
            Log.Warning($"Dialogue: there is no conversation \"{title}\".");
            return false;
        }
        if (IsActive)
        {
            Log.Warning($"Dialogue: \"{title}\" cannot start while \"{LastStartedTitle}\" runs.");
            return false;
        }

        List<DialogueEntry> first;
        if (startEntryId >= 0)
        {
            var entry = conversation.EntryById(startEntryId);
            first = entry != null && _system.Lua.IsTrue(entry.condition) ? new List<DialogueEntry> { entry } : new List<DialogueEntry>();
        }
        else first = conversation.Start is { } start ? ValidTargets(start) : new List<DialogueEntry>();
        if (first.Count == 0)
        {
            Log.Warning($"Dialogue: conversation \"{title}\" has no line to say now.");
            return false;
        }

        actor ??= _system.ResolveActor(conversation.actor_id);
        conversant ??= _system.ResolveActor(conversation.conversant_id);
        IsActive = true;
        _generation++;
        StartCount++;
        LastStarted = conversation;
        CurrentActor = actor;
        CurrentConversant = conversant;
        _targets.Clear();
        _system.AddTargets(_targets, actor, conversant);

        int generation = _generation;
        _system.Send(_targets, "OnConversationStart", actor);
        if (generation != _generation || !IsActive) return true;
        Proceed(first);
        return true;
    }

    /// <summary>A press: completes the typewriter first, then ends the line and follows its links.</summary>
    public void Continue()
    {
        if (!IsActive || CurrentLine == null) return;
        if ((EngineHost.CurrentOrNull?.Time ?? 0) < _heldUntil) return; // the line's Delay() has not run out
        if (_system.Panel?.FinishTyping() == true) return;
        FinishLine();
    }

    /// <summary>Picks a response of the menu; false when there is no menu or no such choice.</summary>
    public bool Choose(int index)
    {
        if (!IsActive || index < 0 || index >= _responses.Count) return false;
        var entry = _responses[index].Entry;
        _responses.Clear();
        Speak(entry, 0);
        return true;
    }

    /// <summary>Ends the running conversation at once.</summary>
    public void Stop()
    {
        if (IsActive) End();
    }

    private void FinishLine()
    {
        var line = CurrentLine!;
        CurrentLine = null;
        int generation = _generation;
        _system.Send(_targets, "OnConversationLineEnd", line);
        if (generation != _generation || !IsActive) return;
        var next = line.entry != null ? ValidTargets(line.entry) : new List<DialogueEntry>();
        if (next.Count == 0) End();
        else Proceed(next);
    }

    private void Proceed(List<DialogueEntry> valid, int silentSteps = 0)
    {
        _responses.Clear();
        foreach (var e in valid)
            if (e.is_player_response) _responses.Add(new DialogueResponse(e, Label(e)));
        if (_responses.Count > 0)
        {
            CurrentLine = null;
            _system.Panel?.ShowResponses(_responses);
            return;
        }
        Speak(valid[0], silentSteps);
    }

    private void Speak(DialogueEntry entry, int silentSteps)
    {
        _system.Lua.Run(entry.script);
        _system.Quests.CheckObservers();
        if (!IsActive) return;

        int speakerId = entry.actor_id;
        var speaker = SpeakerOf(speakerId);
        var listener = speaker == CurrentActor ? CurrentConversant : CurrentActor;
        var line = new LineInfo(entry, speakerId, speaker, listener, entry.text.Get(_system.Language), entry.sequence);
        CurrentLine = line;
        if (line.text.Length > 0) Log.Info($"Dialogue: \"{LastStartedTitle}\" {entry}: {line.text}");
        int generation = _generation;
        _system.Send(_targets, "OnConversationLine", line);
        if (generation != _generation || !IsActive) return;
        float delay = _system.Sequencer.Run(line.sequence, line);
        _heldUntil = (EngineHost.CurrentOrNull?.Time ?? 0) + delay;
        if (line.text.Length > 0)
        {
            _system.Panel?.ShowLine(line);
            return;
        }

        // a line with nothing to read passes on by itself
        CurrentLine = null;
        _system.Send(_targets, "OnConversationLineEnd", line);
        if (generation != _generation || !IsActive) return;
        var next = ValidTargets(entry);
        if (next.Count == 0) { End(); return; }
        if (silentSteps >= MaxSilentSteps)
        {
            Log.Error($"Dialogue: conversation \"{LastStartedTitle}\" loops through lines without text at {entry}; it ends here.");
            End();
            return;
        }
        Proceed(next, silentSteps + 1);
    }

    private void End()
    {
        var actor = CurrentActor;
        IsActive = false;
        CurrentLine = null;
        _responses.Clear();
        _system.Panel?.Close();
        int generation = _generation;
        var targets = _targets.ToArray();
        _system.Send(targets, "OnConversationEnd", actor);
        if (generation != _generation) return; // a handler started the next conversation
        CurrentActor = null;
        CurrentConversant = null;
        _targets.Clear();
    }

    private List<DialogueEntry> ValidTargets(DialogueEntry from)
    {
        var list = new List<DialogueEntry>();
        foreach (var link in from.links)
        {
            var target = _system.Database.Entry(link);
            if (target != null && _system.Lua.IsTrue(target.condition)) list.Add(target);
        }
        return list;
    }

    private Transform? SpeakerOf(int actorId)
    {
        if (actorId < 0) return null;
        var conv = LastStarted;
        if (conv != null && actorId == conv.actor_id && CurrentActor != null) return CurrentActor;
        if (conv != null && actorId == conv.conversant_id && CurrentConversant != null) return CurrentConversant;
        return _system.ResolveActor(actorId);
    }

    private string Label(DialogueEntry e)
    {
        var menu = e.menu_text.Get(_system.Language);
        return menu.Length > 0 ? menu : e.text.Get(_system.Language);
    }
}
