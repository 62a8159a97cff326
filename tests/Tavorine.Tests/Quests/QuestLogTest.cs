/*
 * Builds by code the scene that quest log tests share and gives them helpers to drive and read it.
 * A test calls Build first, since the fields for the grid, story, log and interface objects are
 * null until then. It then changes quests through Book or presses keys with Tap, lets time pass
 * with Settle and RunAnnouncement, and reads the outcome with Rows and RowText.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Input;
using Engine.UI;
using Tavorine.Shell.Input;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Quests;

/// <summary>
/// A room with the hero, the dialogue manager's object carrying the quest log (panel, rows' templates, title card,
/// prompt with its bar) and the player's input, over the small quest story.
/// </summary>
public abstract class QuestLogTest : MoveTest
{
    protected TestGrid G = null!;
    protected DialogueSystem Story = null!;
    protected QuestManager Log = null!;
    protected SceneObject Panel = null!, Prompt = null!, TitleCard = null!, Background = null!, Blocked = null!, ButtonHint = null!;
    protected UIImage Bar = null!;
    private ScriptedInput? _script;

    /// <summary>
    /// Created on first use, so the scripted input is tied to the host's input system when a test
    /// first presses a key.
    /// </summary>
    protected ScriptedInput Script => _script ??= new ScriptedInput(Host.GetSystem<InputSystem>());
    protected QuestBook Book => Story.Quests;

    protected void Build(string row = "H...", string story = QuestStory.Json)
    {
        G = Room(row);
        Story = QuestStory.Use(story);
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        var manager = new SceneObject("Dialogue Manager");
        // The manager stays off until its fields are filled at the end of Build, so the quest log
        // starts with its panel, templates and prompt already assigned.
        manager.SetActive(false);
        Story.Manager = manager;
        Panel = Child(manager, "Quest Log");
        var root = Child(Panel, "Rows");
        Background = Child(manager, "Backdrop");
        TitleCard = Child(manager, "Title Card");
        var task = Child(TitleCard, "Task").AddComponent<UIText>();
        Prompt = Child(manager, "Prompt");
        Blocked = Child(Prompt, "Blocked");
        ButtonHint = Child(Prompt, "Button");
        Bar = Child(Prompt, "Bar").AddComponent<UIImage>();
        var templates = Child(manager, "Templates");
        // Templates live under an object that is off, so they are never shown themselves; the
        // log's rows are modelled on them.
        templates.SetActive(false);

        Log = manager.AddComponent<QuestManager>();
        Log.quest_log = Panel;
        Log.quest_log_root = root.Transform;
        Log.background = Background;
        Log.quest_log_title_card = TitleCard;
        Log.task_text = task;
        Log.questlog_prompt = Prompt;
        Log.blocked_input = Blocked;
        Log.questlog_button_prompt = ButtonHint;
        Log.questlog_closed = Child(Prompt, "Closed");
        Log.questlog_open = Child(Prompt, "Open");
        Log.quest_log_prompt_timer = new UIImage?[] { Bar };
        Log.default_entry = RowTemplate(templates, "Quest Row");
        Log.default_sub_entry = RowTemplate(templates, "Entry Row");
        Panel.SetActive(false);
        Background.SetActive(false);
        TitleCard.SetActive(false);
        manager.SetActive(true);
    }

    /// <summary>
    /// Rows need this layout: a bullet, and a child holding both the text and the component that
    /// localizes it.
    /// </summary>
    private static SceneObject RowTemplate(SceneObject parent, string name)
    {
        var row = Child(parent, name);
        Child(row, "Bullet");
        var text = Child(row, "Text");
        text.AddComponent<UIText>();
        text.AddComponent<LocalizeQuest>();
        return row;
    }

    protected static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        UIRect.Of(o).SizeDelta = new Vector2(400, 40);
        return o;
    }

    /// <summary>The rows as "name" (shown) or "(name)" (hidden), top to bottom.</summary>
    protected string[] Rows()
    {
        // Reads the children in sibling order, so a test that compares the array checks the order
        // of rows as well as which are hidden.
        var root = Log.quest_log_root!;
        var rows = new string[root.ChildCount];
        for (int i = 0; i < rows.Length; i++)
        {
            var c = root.GetChild(i);
            rows[i] = c.SceneObject.ActiveSelf ? c.Name : $"({c.Name})";
        }
        return rows;
    }

    /// <summary>
    /// The row must exist: an unknown name such as a quest without a row ends in a null reference,
    /// not in an empty string.
    /// </summary>
    protected string RowText(string name) => QuestManager.RowText(Log.FindRow(name)!)!.Text;

    protected void Tap(Key key, int after = 2)
    {
        // Runs two frames for the press plus the extra ones asked for, so after: 0 returns as
        // early as possible and the default gives four frames.
        Script.Press(key);
        Frames(2 + after);
    }

    /// <summary>Lets the 0.25 s burst settle and its announcement start.</summary>
    protected void Settle() => Seconds(QuestManager.ApplyDelay + 0.05f);

    /// <summary>Runs until no announcement or title card is up.</summary>
    protected float RunAnnouncement(float limit = 30f)
    {
        // The limit keeps an announcement that never ends from hanging the run. In that case about
        // 30 s is returned, so a caller must check the time or the state if it matters.
        double start = Host.Time;
        while ((Log.showing_update || Log.showing_new_quest) && Host.Time - start < limit) Frame();
        return (float)(Host.Time - start);
    }
}
