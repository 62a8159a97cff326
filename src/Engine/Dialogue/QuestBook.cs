using Engine.Core;

namespace Engine.Dialogue;

/// <summary>
/// Quest and quest-entry states, in database order. Every set raises its message at once (handlers may set
/// again); observers are checked at each spoken line and called when their quest's state has changed since they
/// last looked. A quest unknown to the database reads as unassigned, and one set from a save is kept.
/// </summary>
public sealed class QuestBook
{
    private readonly DialogueSystem _system;
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Record> _records = new(StringComparer.Ordinal);
    private readonly List<Observer> _observers = new();

    internal QuestBook(DialogueSystem system) => _system = system;

    /// <summary>Called with the quest name after each state change.</summary>
    public event Action<string>? StateChanged;

    /// <summary>Called with the quest name and entry number (from 1) after each entry change.</summary>
    public event Action<string, int>? EntryStateChanged;

    public QuestState GetState(string name) => _records.TryGetValue(name, out var r) ? r.State : QuestState.Unassigned;

    public void SetState(string name, QuestState state)
    {
        Get(name).State = state;
        SafeEvents.Raise(StateChanged, name);
    }

    public int GetEntryCount(string name) => _records.TryGetValue(name, out var r) ? r.Entries.Count : 0;

    /// <summary>The state of entry <paramref name="n"/> (counted from 1); unassigned when there is none.</summary>
    public QuestState GetEntryState(string name, int n) =>
        _records.TryGetValue(name, out var r) && n >= 1 && n <= r.Entries.Count ? r.Entries[n - 1] : QuestState.Unassigned;

    public void SetEntryState(string name, int n, QuestState state)
    {
        var r = Get(name);
        if (n < 1 || n > 1000) { Log.Error($"Quest \"{name}\" has no entry {n}; nothing is set."); return; }
        while (r.Entries.Count < n) r.Entries.Add(QuestState.Unassigned);
        r.Entries[n - 1] = state;
        SafeEvents.Raise(EntryStateChanged, name, n);
    }

    public string GetTitle(string name)
    {
        var q = _system.Database.Quest(name);
        return q == null ? name : q.title.Get(_system.Language) is { Length: > 0 } t ? t : name;
    }

    public string GetEntryText(string name, int n)
    {
        var q = _system.Database.Quest(name);
        return q != null && n >= 1 && n <= q.entries.Count ? q.entries[n - 1].text.Get(_system.Language) : "";
    }

    /// <summary>Names of the quests whose state is in the mask, in database order.</summary>
    public List<string> GetQuests(QuestState mask)
    {
        var list = new List<string>();
        foreach (var n in _order) if ((_records[n].State & mask) != 0) list.Add(n);
        return list;
    }

    public List<string> GetActiveQuests() => GetQuests(QuestState.Active);

    public int CountActive() => GetActiveQuests().Count;

    /// <summary>Every quest with a state, database ones first.</summary>
    public IReadOnlyList<string> Names => _order;

    public void AddObserver(string name, Action<string, QuestState> callback) =>
        _observers.Add(new Observer(name, callback) { Seen = GetState(name) });

    public void RemoveObserver(string name, Action<string, QuestState> callback) =>
        _observers.RemoveAll(o => o.Name == name && o.Callback == callback);

    /// <summary>Calls each observer whose quest state differs from what it saw last.</summary>
    public void CheckObservers()
    {
        foreach (var o in _observers.ToArray())
        {
            var now = GetState(o.Name);
            if (now == o.Seen) continue;
            o.Seen = now;
            try { o.Callback(o.Name, now); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    internal void ResetToDefaults()
    {
        _order.Clear();
        _records.Clear();
        foreach (var q in _system.Database.quests)
        {
            var r = Get(q.name);
            r.State = q.initial;
            foreach (var e in q.entries) r.Entries.Add(e.initial);
        }
    }

    internal void Restore(string name, QuestState state, IReadOnlyList<QuestState>? entries)
    {
        var r = Get(name);
        r.State = state;
        if (entries == null) return;
        for (int i = 0; i < entries.Count; i++)
        {
            if (i < r.Entries.Count) r.Entries[i] = entries[i];
            else r.Entries.Add(entries[i]);
        }
    }

    internal IReadOnlyList<QuestState> Entries(string name) => _records.TryGetValue(name, out var r) ? r.Entries : Array.Empty<QuestState>();

    private Record Get(string name)
    {
        if (_records.TryGetValue(name, out var r)) return r;
        r = new Record();
        _records[name] = r;
        _order.Add(name);
        return r;
    }

    private sealed class Record
    {
        public QuestState State = QuestState.Unassigned;
        public readonly List<QuestState> Entries = new();
    }

    private sealed class Observer(string name, Action<string, QuestState> callback)
    {
        public string Name { get; } = name;
        public Action<string, QuestState> Callback { get; } = callback;
        public QuestState Seen { get; set; }
    }
}
