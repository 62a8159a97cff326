/*
 * Turns quest messages into log rows, title cards and timed announcements. OnQuestStateChange and
 * OnQuestEntryStateChange fill two buffers; ApplyChanges empties them after a quiet moment and
 * hands the ordered list to ShowChangeRoutine, which shows a title card or opens the panel and
 * updates rows through AddToLog. OnFrame runs beside that routine: it counts the progress bar
 * down, switches the prompt and reads the keys, and the two meet in showing_update and
 * skip_update. Rows are found by name alone, so a row must keep the name it was made with.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Dialogue;
using Engine.Tweening;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;

namespace Tavorine.Story;

/// <summary>
/// The quest log: a panel with a row per quest and per shown entry, a title card for a newly started quest, an
/// announcement of every other change (the panel opens by itself and done rows are struck through) and a prompt
/// with a progress bar. It sits on the dialogue manager's object and hears the story's quest messages; the changes
/// of one moment are buffered and announced together, then a save is asked for.
/// </summary>
public sealed class QuestManager : Component
{
    public sealed class changes_item
    {
        public string quest = "";
        /// <summary>
        /// Holds a QuestState cast to int.
        /// </summary>
        public int new_state;
        /// <summary>
        /// 0 means the change is of the quest itself; entries count from 1.
        /// </summary>
        public int entry_id;

        public override string ToString() => $"{quest}{(entry_id > 0 ? "|" + entry_id : "")} {(QuestState)new_state}";
    }

    public delegate void QuestUpdate(string quest);

    private sealed class PerHost
    {
        public QuestUpdate? OnQuestUpdate;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>Raised with the quest's name when its state changes to one the log shows.</summary>
    public static event QuestUpdate? OnQuestUpdate { add => _host.Value.OnQuestUpdate += value; remove => _host.Value.OnQuestUpdate -= value; }

    public const string ShowState = "show";
    /// <summary>
    /// Seconds without a further change before a burst is announced. Each change restarts the
    /// count, so changes at 0 s and 0.2 s are announced together at about 0.45 s.
    /// </summary>
    public const float ApplyDelay = 0.25f;
    public const float CompleteDelay = 1f;
    public const float EntryTime = 0.5f;
    public static readonly Color StruckColour = new(0.5f, 0.5f, 0.5f, 1f);

    public bool showing_progress_bar;
    public float current_value;
    public float wait_time;
    public UIImage?[] quest_log_prompt_timer = Array.Empty<UIImage?>();
    public SceneObject? questlog_prompt;
    public SceneObject? questlog_button_prompt;
    public SceneObject? blocked_input;
    public SceneObject? questlog_closed;
    public SceneObject? questlog_open;
    public bool showing_update;
    /// <summary>
    /// Set by the quest log key during an announcement. It cuts short the waits that follow the
    /// panel's opening, and ShowChangeRoutine clears it at its end.
    /// </summary>
    public bool skip_update;
    public Animator? quest_log_animator;

    /// <summary>The panel's opening clip, whose length an announcement waits.</summary>
    public string show_clip = ShowState;

    /// <summary>The opening's length when the panel has no animator.</summary>
    public float show_clip_seconds = 0.5f;

    public SceneObject? quest_log_title_card;
    public UIText? task_text;
    public bool showing_new_quest;
    public SceneObject? quest_log;
    public SceneObject? background;
    public SceneObject? default_entry;
    public SceneObject? default_sub_entry;
    public Transform? quest_log_root;

    /// <summary>Which quests are listed at load and walked when done rows are hidden.</summary>
    public QuestState flags = QuestState.Active | QuestState.Success;

    public SoundEventRef questlog_onoff = AudioController.Sfx("questlog_onoff");
    public SoundEventRef questlog_complete = AudioController.Sfx("questlog_complete");
    public float minimum_time = 2f;
    public float time_per_char = 0.1f;
    /// <summary>
    /// True while the log holds its one movement blocker on the SlotLine, so that adding and
    /// removing stay paired.
    /// </summary>
    public bool questlog_movement_blocker;
    public List<changes_item> main_quest_buffer = new();
    public List<changes_item> sub_quest_buffer = new();
    public bool can_save;
    /// <summary>
    /// The number of active quests when last counted: at load, on a new quest's card and when the
    /// panel is toggled. OnFrame reads this copy, and at 0 the prompt goes unless something is
    /// being announced.
    /// </summary>
    public int last_check_active_count;
    public float hide_wait_time = 0.5f;
    public float hide_current_time;

    private GameMasterManager.NewSceneLoaded? _init;

    private static QuestBook Book => StoryLayer.System.Quests;

    public bool PanelOpen => quest_log.IsAlive() && quest_log.ActiveSelf;

    private bool TitleCardShown => quest_log_title_card.IsAlive() && quest_log_title_card.ActiveSelf;

    private float ShowClipLength => quest_log_animator.IsAlive() ? quest_log_animator.GetClipLength(show_clip) : show_clip_seconds;

    /// <summary>The changes of the last burst, in the order they were announced.</summary>
    public IReadOnlyList<changes_item> LastAnnounced { get; private set; } = Array.Empty<changes_item>();

    protected override void OnEnable()
    {
        _init ??= Init;
        GameMasterManager._2_SaveDataLoaded += _init;
    }

    protected override void OnDisable()
    {
        if (_init != null) GameMasterManager._2_SaveDataLoaded -= _init;
        // A log switched off while open would otherwise leave the hero's moves held.
        ReleaseBlocker();
    }

    // ---- the story's messages ----

    public void OnQuestStateChange(string quest)
    {
        // The state is read from the book, not from the message. Only Grantable and Success go on
        // from here; a quest set straight to Active is not announced, which also means that a
        // message caused by the SetState call below finds Active and ends without a second change.
        var state = Book.GetState(quest);
        if (state == QuestState.Grantable)
        {
            // grantable is how the quest setters start a quest so that it is announced
            state = QuestState.Active;
            Book.SetState(quest, QuestState.Active);
        }
        else if (state != QuestState.Success) return;
        BufferChanges(quest, (int)state, 0);
        // Listeners hear of the change at once, before the buffered announcement.
        SafeEvents.Raise(_host.Value.OnQuestUpdate, quest, static (l, q) => l(q));
    }

    public void OnQuestEntryStateChange(string quest, int entry)
    {
        var q = Book.GetState(quest);
        // Entry changes of a quest that is neither active nor succeeded are dropped, not kept for
        // later.
        if (q is QuestState.Active or QuestState.Success) BufferChanges(quest, (int)Book.GetEntryState(quest, entry), entry);
    }

    public void BufferChanges(string quest, int state, int entry)
    {
        (entry <= 0 ? main_quest_buffer : sub_quest_buffer).Add(new changes_item { quest = quest, new_state = state, entry_id = entry });
        // Judged anew at each change, so the last change of a burst decides whether ApplyChanges
        // asks for a save.
        can_save = !SavingBlocked();
        CancelInvoke(nameof(ApplyChanges));
        Invoke(nameof(ApplyChanges), ApplyDelay);
    }

    // The hero between cells (a hop, a pipe, a teleport) has no cell: her area is then the active one.
    private static bool SavingBlocked()
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        var cell = hero.IsAlive() ? hero.mySlot : null;
        var area = cell.IsAlive() && cell.myArea.IsAlive() ? cell.myArea : Area.active_area;
        // With no area to ask, saving counts as allowed.
        if (!area.IsAlive()) return false;
        var block = area.saving_block;
        return block.IsAlive() && block.SceneObject.ActiveInHierarchy;
    }

    public void ApplyChanges()
    {
        if (can_save)
        {
            can_save = false;
            var master = GameMasterManager.instance;
            if (master.IsAlive() && master.save_manager.IsAlive()) master.save_manager.DelayedSave();
        }

        var changes = new List<changes_item>();
        // Both buffers are walked from the newest change back. A started quest is appended with
        // its entries behind it, a succeeded one goes to the front, and entries whose quest has no
        // such change in this burst are put before everything else at the end.
        for (int i = main_quest_buffer.Count - 1; i >= 0; i--)
        {
            var m = main_quest_buffer[i];
            if (m.new_state == (int)QuestState.Active)
            {
                changes.Add(m);
                int s = changes.Count;
                for (int j = sub_quest_buffer.Count - 1; j >= 0; j--)
                {
                    var e = sub_quest_buffer[j];
                    if (e.quest != m.quest) continue;
                    sub_quest_buffer.RemoveAt(j);
                    // Puts an entry at its number's place behind its quest, as far as the list
                    // reaches. With the quest at index 0 and entries 1 and 2 buffered, entry 2
                    // comes first: its place 2 lies past the end, so it is appended; entry 1 then
                    // goes in at 1, giving quest, 1, 2.
                    int at = s + e.entry_id - 1;
                    if (at >= 0 && at < changes.Count) changes.Insert(at, e);
                    else changes.Add(e);
                }
            }
            else if (m.new_state == (int)QuestState.Success)
            {
                changes.Insert(0, m);
                // The finished quest speaks for its entries: their own changes are dropped, and
                // AddToLog returns their texts to be struck along with the title.
                sub_quest_buffer.RemoveAll(e => e.quest == m.quest);
            }
        }
        foreach (var e in sub_quest_buffer) changes.Insert(0, e);
        LastAnnounced = changes;
        // The routine reads changes[0] at once, so it must not be started with an empty list.
        if (changes.Count > 0) StartRoutine(ShowChangeRoutine(changes));
        main_quest_buffer.Clear();
        sub_quest_buffer.Clear();
    }

    // ---- the announcement ----

    public IEnumerator ShowChangeRoutine(List<changes_item> changes)
    {
        // A quest that starts alone gets the title card and the panel stays shut. Should an entry
        // change come with it, the list is longer and the panel opens instead.
        if (changes.Count == 1 && changes[0].entry_id == 0 && changes[0].new_state == (int)QuestState.Active)
        {
            AddToLog(changes[0].quest, QuestState.Active, 0, true);
            ShowNewQuest(changes[0].quest);
            yield break;
        }

        // Looks at the first change only, which may be a quest or a single entry; it buys a pause
        // for reading before the line is struck.
        bool first_is_success = changes[0].new_state == (int)QuestState.Success;
        float longest = 0f, total = 0f;
        foreach (var c in changes)
        {
            longest = MathF.Max(longest, c.quest.Length);
            if (c.entry_id != 0)
            {
                longest = MathF.Max(longest, Book.GetEntryText(c.quest, c.entry_id).Length);
                // Entries of a succeeded quest add no time of their own, though their text still
                // counts toward the longest.
                if (Book.GetState(c.quest) == QuestState.Success) continue;
            }
            total += EntryTime;
        }

        bool open = PanelOpen;
        // The length of the progress bar in seconds. With the default times, one active entry of
        // 30 characters, a closed panel and a 0.5 s clip: max(2, 3) + 0.5 + 0.5 + 1 = 5 s; if that
        // entry had just succeeded under an active quest, 6 s.
        wait_time = MathF.Max(minimum_time, time_per_char * longest) + (open ? 0f : ShowClipLength) + total
            + (first_is_success ? CompleteDelay : 0f) + CompleteDelay;
        // Must be set before the panel opens: from here on OnFrame takes the quest log key as a
        // skip and leaves the panel to this routine.
        showing_update = true;

        if (!open)
        {
            QuestLogButton(true);
            // the opening plays out whatever the player presses
            for (float t = 0f, len = ShowClipLength; t < len; t += EngineHost.Current.DeltaTime) yield return null;
        }
        ShowProgressBar();
        if (first_is_success)
            for (float t = 0f; t < CompleteDelay && !skip_update; t += EngineHost.Current.DeltaTime) yield return null;

        foreach (var c in changes)
        {
            var strike = AddToLog(c.quest, (QuestState)c.new_state, c.entry_id, true);
            if (strike == null) continue;
            // Each text is struck by its own routine, so all of them run at once and this one goes
            // on to its wait without them.
            foreach (var text in strike) StartRoutine(StrikeText(text));
        }

        float wait = time_per_char * longest + total;
        for (float t = 0f; t < wait && !skip_update; t += EngineHost.Current.DeltaTime) yield return null;

        // The panel may have been shut meanwhile, for instance by the title card of another burst.
        // It is tested again after the pause, since QuestLogButton toggles and would open a closed
        // panel.
        if (showing_update && PanelOpen)
        {
            for (float t = 0f; t < CompleteDelay && !skip_update; t += EngineHost.Current.DeltaTime) yield return null;
            if (PanelOpen) QuestLogButton(false);
        }
        showing_update = false;
        skip_update = false;
    }

    /// <summary>Adds or updates the row of a change; gives the texts to strike through, or null.</summary>
    public List<UIText>? AddToLog(string quest, QuestState state, int entry, bool show_success)
    {
        if (!quest_log_root.IsAlive()) return null;
        if (entry != 0)
        {
            // Entries in other states get no row, and an entry whose quest has no row is skipped
            // too, so the quest must be added first.
            if (state is not (QuestState.Active or QuestState.Success)) return null;
            var questRow = FindRow(quest);
            if (questRow == null) return null;
            var name = EntryRowName(quest, entry);
            var row = FindRow(name);
            bool made = false;
            if (row == null)
            {
                if (!default_sub_entry.IsAlive()) return null;
                // Goes directly under the quest's row and pushes earlier entries down: adding 1
                // and then 2 shows the quest, 2, 1.
                row = MakeRow(default_sub_entry, name, questRow.GetSiblingIndex() + 1);
                made = true;
            }
            var text = RowText(row);
            if (text != null)
            {
                text.Text = Book.GetEntryText(quest, entry);
                var loc = text.GetComponent<LocalizeQuest>();
                if (loc != null) { loc.quest_id = quest; loc.sub_quest_id = entry; }
            }
            // The passed state may be older than the book's, as changes wait in a buffer. What the
            // entry is now decides: active shows the row, succeeded has it struck. An entry passed
            // as succeeded is struck in other present states too, except Unassigned.
            var now = Book.GetEntryState(quest, entry);
            List<UIText>? strike = null;
            if (now == QuestState.Active)
            {
                row.SceneObject.SetActive(true);
                if (text != null) ShowChangeEffect(text.Transform);
            }
            else if (now == QuestState.Success || (state == QuestState.Success && now != QuestState.Unassigned))
            {
                if (text != null) strike = new List<UIText> { text };
                // a row made for an entry already done stays hidden
                if (!made) row.SceneObject.SetActive(true);
            }
            return strike;
        }

        // Any state but Active is treated as done. The row is found or made at the bottom, and
        // show_success decides whether it is seen: Init passes false, an announcement true.
        if (state != QuestState.Active)
        {
            var row = FindRow(quest);
            if (row == null)
            {
                if (!default_entry.IsAlive()) return null;
                row = MakeRow(default_entry, quest, quest_log_root.ChildCount);
            }
            var text = RowText(row);
            if (text != null) text.Text = Book.GetTitle(quest);
            row.SceneObject.SetActive(show_success);
            row.SceneObject.Name = quest;
            var strike = new List<UIText>();
            if (text != null)
            {
                strike.Add(text);
                SetQuestId(text, quest);
            }
            int n = Book.GetEntryCount(quest);
            // Entry rows are collected even when hidden, and entries that never got a row are
            // passed over.
            for (int i = 1; i <= n; i++)
                if (FindRow(EntryRowName(quest, i)) is { } er && RowText(er) is { } et) strike.Add(et);
            return strike;
        }

        // An active quest that already has a row is left untouched; a new one goes on top. Null
        // tells the caller there is nothing to strike.
        if (FindRow(quest) == null && default_entry.IsAlive())
        {
            var row = MakeRow(default_entry, quest, 0);
            row.SceneObject.SetActive(true);
            var text = RowText(row);
            if (text != null)
            {
                text.Text = Book.GetTitle(quest);
                SetQuestId(text, quest);
                ShowChangeEffect(text.Transform);
            }
        }
        return null;
    }

    private static void SetQuestId(UIText text, string quest)
    {
        var loc = text.GetComponent<LocalizeQuest>();
        if (loc != null) loc.quest_id = quest;
    }

    /// <summary>
    /// Entry 2 of "Lost Key" gives "Lost Key|2". The invariant culture keeps the digits in the form
    /// that UpdateLanguage parses back.
    /// </summary>
    public static string EntryRowName(string quest, int entry) => quest + "|" + entry.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The row of that exact name (names hold "|", so no path look-up).</summary>
    public Transform? FindRow(string name)
    {
        if (!quest_log_root.IsAlive()) return null;
        for (int i = 0; i < quest_log_root.ChildCount; i++)
        {
            var c = quest_log_root.GetChild(i);
            if (c.Name == name) return c;
        }
        return null;
    }

    private Transform MakeRow(SceneObject template, string name, int index)
    {
        var row = SceneObject.Instantiate(template, quest_log_root).Transform;
        row.SceneObject.Name = name;
        row.SceneObject.SetActive(false);
        // The new row already counts as a child here, so the last valid index is ChildCount - 1.
        // The caller for done quests passes the count from before the row was made, which is that
        // same last place.
        row.SetSiblingIndex(Math.Clamp(index, 0, quest_log_root!.ChildCount - 1));
        return row;
    }

    /// <summary>The row's text: on its second child.</summary>
    public static UIText? RowText(Transform row) =>
        row.ChildCount > 1 ? row.GetChild(1).SceneObject.GetComponent<UIText>() : row.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);

    public void ShowChangeEffect(Transform t)
    {
        // Ends a punch still running and restores the scale, so that the next one starts from full
        // size and repeated effects do not add up.
        Tweens.Kill(t);
        t.LocalScale = Vector3.One;
        Tweens.PunchScale(t, new Vector3(-0.1f, -0.1f, 0f), 0.25f, 10, 1f);
    }

    public IEnumerator StrikeText(UIText text)
    {
        // Every step is cut from this copy, so the tags never nest. "abc" becomes ab<s>c</s>, then
        // a<s>bc</s>, then <s>abc</s>: the line grows from the end to the start. At the default
        // speed a character takes at least 0.05 s, and an empty text is only coloured.
        var full = text.Text;
        float step = time_per_char * 0.5f;
        PlaySound(questlog_complete);
        for (int i = full.Length - 1; i >= 0; i--)
        {
            if (!text.IsAlive()) yield break;
            text.Text = full[..i] + "<s>" + full[i..] + "</s>";
            for (float t = 0f; t < step; t += EngineHost.Current.DeltaTime) yield return null;
        }
        if (!text.IsAlive()) yield break;
        text.Color = StruckColour;
        if (text.Transform.Parent is { } row) ShowChangeEffect(row);
    }

    public void ShowNewQuest(string quest)
    {
        showing_new_quest = true;
        // Shuts the panel before the card appears, since the two are not shown together.
        BackButton();
        var title = Book.GetTitle(quest);
        if (task_text.IsAlive()) task_text.Text = "";
        // With the defaults a title of 12 characters stays for the minimum of 2 s, one of 30 for 3
        // s. OnFrame takes the card away when this time has run out.
        wait_time = MathF.Max(minimum_time, time_per_char * title.Length);
        ShowProgressBar();
        if (quest_log_title_card.IsAlive()) quest_log_title_card.SetActive(true);
        if (task_text.IsAlive()) task_text.Text = title;
        last_check_active_count = Book.CountActive();
    }

    public void ShowProgressBar()
    {
        // Counts the seconds left, not a fraction; OnFrame lowers it and divides by wait_time for
        // the fill.
        current_value = wait_time;
        foreach (var img in quest_log_prompt_timer) if (img.IsAlive()) img.FillAmount = current_value;
        showing_progress_bar = true;
    }

    public void QuestLogButton(bool for_update)
    {
        // False is a player's press or the end of an announcement. Clearing showing_update here is
        // what lets the close below get past its early return.
        if (!for_update)
        {
            showing_update = false;
            showing_progress_bar = false;
            SetFills(0f);
        }
        if (PanelOpen)
        {
            if (showing_update) return;
            background?.SetActive(false);
            questlog_closed?.SetActive(true);
            questlog_open?.SetActive(false);
            BackButton();
            last_check_active_count = Book.CountActive();
            ReleaseBlocker();
            return;
        }
        questlog_closed?.SetActive(false);
        questlog_open?.SetActive(true);
        int n = last_check_active_count = Book.CountActive();
        // A press with no active quest opens nothing, but an announcement must still open: when
        // the only quest has just succeeded, the count is already 0.
        if (n <= 0 && !for_update) return;
        PlaySound(questlog_onoff);
        // Only a player's opening holds the hero's moves; an announcement leaves her free and
        // shows no background.
        if (!for_update && !questlog_movement_blocker)
        {
            questlog_movement_blocker = true;
            if (SlotLine.instance.IsAlive()) SlotLine.instance.AddMovementBlocker();
        }
        quest_log?.SetActive(true);
        quest_log_title_card?.SetActive(false);
        background?.SetActive(!for_update);
        showing_new_quest = false;
        if (quest_log_animator.IsAlive()) quest_log_animator.Play(ShowState);
    }

    public void BackButton()
    {
        PlaySound(questlog_onoff);
        // Done rows stay visible until the panel closes and are gone when it next opens. The
        // movement blocker is not touched here; the closing paths in QuestLogButton and OnFrame
        // release it after this call.
        HideCompletedTasks();
        quest_log?.SetActive(false);
        background?.SetActive(false);
        questlog_closed?.SetActive(true);
        questlog_open?.SetActive(false);
    }

    public void HideCompletedTasks()
    {
        foreach (var quest in Book.GetQuests(flags))
        {
            int n = Book.GetEntryCount(quest);
            bool done = Book.GetState(quest) == QuestState.Success;
            if (done) FindRow(quest)?.SceneObject.SetActive(false);
            for (int i = 1; i <= n; i++)
                if (done || Book.GetEntryState(quest, i) == QuestState.Success)
                    FindRow(EntryRowName(quest, i))?.SceneObject.SetActive(false);
        }
    }

    /// <summary>Builds the rows from the story as it was loaded: active quests on top, in database order.</summary>
    public void Init()
    {
        var quests = Book.GetQuests(flags);
        // Runs backward because each new active row goes in at the top: of A and B, B is added
        // first and A then lands above it.
        for (int i = quests.Count - 1; i >= 0; i--)
        {
            var q = quests[i];
            // The quest comes before its entries, which need its row. The strike lists are ignored
            // here, as rows of done quests and entries are made hidden.
            AddToLog(q, Book.GetState(q), 0, false);
            int n = Book.GetEntryCount(q);
            for (int e = 1; e <= n; e++) AddToLog(q, Book.GetEntryState(q, e), e, true);
        }
        last_check_active_count = Book.CountActive();
    }

    /// <summary>Every row's text again in the current language.</summary>
    public void UpdateLanguage()
    {
        if (!quest_log_root.IsAlive()) return;
        // the story's texts follow the interface, whichever of the manager's components hears the change first
        StoryLayer.System.SetLanguage(Localization.Language);
        for (int i = 0; i < quest_log_root.ChildCount; i++)
        {
            var row = quest_log_root.GetChild(i);
            var text = row.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);
            if (text == null) continue;
            var name = row.Name;
            // The last bar splits the name, so a quest name that itself holds a bar still works.
            // "Lost Key|2" asks for entry 2 of "Lost Key"; a row whose ending is not plain digits
            // keeps its text.
            int bar = name.LastIndexOf('|');
            if (bar < 0) text.Text = Book.GetTitle(name);
            else if (int.TryParse(name.AsSpan(bar + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                text.Text = Book.GetEntryText(name[..bar], n);
        }
    }

    // ---- each frame ----

    protected override void OnFrame()
    {
        var master = GameMasterManager.instance;
        bool announcing = showing_update || showing_new_quest;
        // An unavailable log closes and loses its prompt, and no key is read, but a panel
        // announcement already under way plays on.
        if (master.IsAlive() && !master.quest_log_available && !showing_update)
        {
            if (PanelOpen)
            {
                BackButton();
                ReleaseBlocker();
            }
            questlog_prompt?.SetActive(false);
            return;
        }

        var line = SlotLine.instance;
        bool busy = line.IsAlive() && line.isBusyNotMoving();
        bool open = PanelOpen || TitleCardShown;
        // The prompt goes when nothing is announced and either the hero is busy with panel and
        // card both shut, or no quest is active.
        if (!announcing && ((busy && !open) || last_check_active_count == 0))
        {
            if (questlog_prompt.IsAlive() && questlog_prompt.ActiveSelf)
            {
                // Lets the prompt linger for hide_wait_time, so that short busy spells do not make
                // it flicker. The other branch resets the count.
                if (hide_current_time <= hide_wait_time)
                {
                    hide_current_time += EngineHost.Current.DeltaTime;
                    return;
                }
                questlog_prompt.SetActive(false);
            }
        }
        else
        {
            hide_current_time = 0f;
            // While an announcement runs and the hero is busy, or with no active quest, the
            // blocked sign takes the place of the button prompt.
            bool blocked = last_check_active_count == 0 || (busy && announcing);
            blocked_input?.SetActive(blocked);
            questlog_button_prompt?.SetActive(!blocked);
            bool hide_prompt = master.IsAlive() && master.hide_questlog_prompt;
            questlog_prompt?.SetActive(!hide_prompt || announcing || open);
        }

        if (showing_progress_bar)
        {
            current_value -= EngineHost.Current.DeltaTime;
            if (current_value <= 0f)
            {
                showing_progress_bar = false;
                SetFills(0f);
                quest_log_title_card?.SetActive(false);
                showing_new_quest = false;
            }
            else SetFills(wait_time > 0f ? current_value / wait_time : 0f);
        }

        var input = MyPlayerInput.instance;
        if (!input.IsAlive()) return;
        // During an announcement the quest log key skips instead of closing, and the return keeps
        // the other keys from being read here.
        if (showing_update)
        {
            if (input.questlog_up)
            {
                input.Use(MyPlayerInput.Button.QuestLog);
                skip_update = true;
            }
            return;
        }
        if (PanelOpen)
        {
            // A conversation that starts also closes the log, without any key.
            if (StoryLayer.System.Conversations.IsActive || input.action_b_up || input.menu_up)
            {
                // Escape or Back closes the log only: the pause menu must not open on the same press
                input.Use(MyPlayerInput.Button.Cancel | MyPlayerInput.Button.Menu);
                BackButton();
                ReleaseBlocker();
            }
            else if (input.questlog_up)
            {
                input.Use(MyPlayerInput.Button.QuestLog);
                QuestLogButton(false);
            }
            return;
        }
        // Opening asks more than showing the prompt does: the line must not be busy at all and the
        // game not paused.
        if (line.IsAlive() && line.isBusy()) return;
        if (input.questlog_up && !MenuController.onPause)
        {
            input.Use(MyPlayerInput.Button.QuestLog);
            QuestLogButton(false);
        }
    }

    private void SetFills(float fill)
    {
        foreach (var img in quest_log_prompt_timer) if (img.IsAlive()) img.FillAmount = fill;
    }

    private void ReleaseBlocker()
    {
        // May be called at any time: without a held blocker it does nothing, so a blocker added by
        // others is never taken off.
        if (!questlog_movement_blocker) return;
        questlog_movement_blocker = false;
        if (SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
    }

    private void PlaySound(SoundEventRef e)
    {
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(e);
    }
}
