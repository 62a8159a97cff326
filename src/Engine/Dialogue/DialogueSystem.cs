using Engine.Core;
using Engine.Scenes;

namespace Engine.Dialogue;

/// <summary>
/// The dialogue layer of one engine host: the database, the story's Lua and variables, quests, the actor
/// registry, the conversation runner, barks and the saved state. Messages go to <see cref="Manager"/> and the
/// objects taking part; quest messages go to the manager only.
/// </summary>
public sealed class DialogueSystem : IEngineSystem
{
    public DialogueSystem()
    {
        Lua = new StoryLua();
        Vars = new StoryVars(Lua);
        Quests = new QuestBook(this);
        Conversations = new ConversationRunner(this);
        Barks = new Barks(this);
        SaveState = new StorySaveState(this);
        Quests.StateChanged += q => Send(ManagerTargets(), "OnQuestStateChange", q);
        Quests.EntryStateChanged += (q, n) => SendQuestEntry(q, n);
        BindStoryFunctions();
    }

    /// <summary>The dialogue layer of the running host.</summary>
    public static DialogueSystem Current => EngineHost.Current.GetSystem<DialogueSystem>();

    public DialogueDatabase Database { get; private set; } = new();
    public IStoryScript Lua { get; }
    public StoryVars Vars { get; }
    public QuestBook Quests { get; }
    public ActorRegistry Actors { get; } = new();
    public ConversationRunner Conversations { get; }
    public Barks Barks { get; }
    public StorySaveState SaveState { get; }
    public Sequencer Sequencer { get; } = new();

    /// <summary>The object whose components hear every conversation, bark and quest message.</summary>
    public SceneObject? Manager { get; set; }

    /// <summary>Shows the conversation; without one lines still run, unseen.</summary>
    public IConversationPanel? Panel { get; set; }

    /// <summary>The bark display of speakers that have none of their own.</summary>
    public BarkUI? DefaultBarkUI { get; set; }

    /// <summary>Language code of the texts; "" is the default language.</summary>
    public string Language { get; private set; } = "";

    /// <summary>While true, repeating barks hold back.</summary>
    public bool IsPaused { get; set; }

    /// <summary>Problems found when the database was read, as they were logged.</summary>
    public IReadOnlyList<string> LoadErrors { get; private set; } = Array.Empty<string>();

    /// <summary>True once a database has been put in use (even an empty one).</summary>
    public bool IsLoaded { get; private set; }

    public void SetLanguage(string code) => Language = code ?? "";

    /// <summary>Reads content/dialogue (or the folder given) and starts from its defaults.</summary>
    public void LoadFolder(string folder)
    {
        var errors = new List<string>();
        var db = DialogueDatabaseReader.LoadFolder(folder, Lua, errors);
        LoadErrors = errors;
        Use(db);
    }

    /// <summary>Reads the dialogue folder of the content root.</summary>
    public void LoadContent()
    {
        var root = ContentRoot.TryGetPath();
        if (root == null) Use(new DialogueDatabase());
        else LoadFolder(Path.Combine(root, "dialogue"));
    }

    public void Use(DialogueDatabase database)
    {
        Database = database ?? new DialogueDatabase();
        IsLoaded = true;
        SaveState.ResetToDefaults();
    }

    /// <summary>
    /// The scene transform of a database actor: the one registered under its name, else the first scene object
    /// named like it, else none.
    /// </summary>
    public Transform? ResolveActor(int actorId)
    {
        var actor = Database.ActorById(actorId);
        if (actor == null) return null;
        return Actors.TryGet(actor.name) ?? SceneQuery.FindByName(actor.name)?.Transform;
    }

    internal void AddTargets(List<SceneObject> targets, Transform? a, Transform? b, bool includeBarkDisplays = true)
    {
        Add(targets, Manager);
        Add(targets, a?.SceneObject);
        Add(targets, b?.SceneObject);
        if (!includeBarkDisplays) return;
        Add(targets, a?.SceneObject.GetComponent<DialogueSpeaker>()?.bark_ui?.SceneObject);
        Add(targets, b?.SceneObject.GetComponent<DialogueSpeaker>()?.bark_ui?.SceneObject);
    }

    internal void Send(IReadOnlyList<SceneObject> targets, string operation, object? argument)
    {
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (t.IsDestroyed) continue;
            try { t.SendMessage(operation, argument); }
            catch (Exception ex) { Log.Exception(ex, t); }
        }
    }

    private List<SceneObject> ManagerTargets()
    {
        var list = new List<SceneObject>(1);
        Add(list, Manager);
        return list;
    }

    private void SendQuestEntry(string quest, int entry)
    {
        var m = Manager;
        if (m == null || m.IsDestroyed) return;
        foreach (var c in m.Components.ToArray())
        {
            var op = Operations.FindExact(c.GetType(), "OnQuestEntryStateChange", typeof(string), typeof(int));
            if (op == null) continue;
            try { op.Invoke(c, new object[] { quest, entry }); }
            catch (Exception ex) { Log.Exception(ex.InnerException ?? ex, c); }
        }
    }

    private static void Add(List<SceneObject> list, SceneObject? obj)
    {
        if (obj != null && !obj.IsDestroyed && !list.Contains(obj)) list.Add(obj);
    }

    private void BindStoryFunctions()
    {
        Lua.Bind("quest_state", a => QuestStates.Name(Quests.GetState(Text(a, 0))));
        Lua.Bind("entry_state", a => QuestStates.Name(Quests.GetEntryState(Text(a, 0), Number(a, 1))));
        Lua.Bind("entry_count", a => (double)Quests.GetEntryCount(Text(a, 0)));
        Lua.Bind("set_quest_state", a =>
        {
            if (QuestStates.Parse(Text(a, 1)) is { } s) Quests.SetState(Text(a, 0), s);
            else Log.Error($"Dialogue: \"{Text(a, 1)}\" is not a quest state (quest \"{Text(a, 0)}\").");
            return null;
        });
        Lua.Bind("set_entry_state", a =>
        {
            if (QuestStates.Parse(Text(a, 2)) is { } s) Quests.SetEntryState(Text(a, 0), Number(a, 1), s);
            else Log.Error($"Dialogue: \"{Text(a, 2)}\" is not a quest state (quest \"{Text(a, 0)}\").");
            return null;
        });
    }

    private static string Text(object?[] a, int i) => i < a.Length && a[i] is string s ? s : "";

    private static int Number(object?[] a, int i) => i < a.Length && a[i] is double d ? (int)d : 0;
}
