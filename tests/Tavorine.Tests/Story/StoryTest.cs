/*
 * Builds the scene that the story tests share. A derived test calls Build first, which starts the
 * grid, loads the small story into the current DialogueSystem, and assembles camera, canvas,
 * bubble, panel, bark display and handler by hand. The results are left in protected fields, so
 * these are null until Build has run. After that a test plays keys through Script and reads the
 * outcome from System, Bubble, Panel or the grid G.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Contents;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Story;

/// <summary>
/// A room with the hero and a villager (a content that is a dialogue actor), the dialogue manager with its
/// canvas (bubble, name plate, continue button, bark display) and a small story.
/// </summary>
public abstract class StoryTest : GridTest
{
    /// <summary>
    /// Talk is a straight chain whose last entry sets ended_well, so the variable proves the talk
    /// ran to its end. Two speakers on the way are special: actor -1 is not in the actor list, and
    /// actor 5 is listed but Build makes no speaker for it. Ask branches into two player responses
    /// that record the choice in Var.picked, and Bed offers two lines from its start entry.
    /// </summary>
    protected const string Story = """
    {
      "actors": [
        { "id": 1, "name": "Yorna", "is_player": true }, { "id": 2, "name": "Viz", "is_player": true },
        { "id": 3, "name": "Villager", "display_name": "Old Mira" }, { "id": 5, "name": "Nobody Here" }
      ],
      "variables": [ { "name": "ended_well", "value": false } ],
      "conversations": [
        { "id": 1, "title": "Talk", "actor_id": 1, "conversant_id": 3, "entries": [
          { "id": 0, "links": [1] },
          { "id": 1, "actor_id": 3, "text": "Hello there.", "links": [2] },
          { "id": 2, "actor_id": 1, "text": "Hi!", "links": [3] },
          { "id": 3, "actor_id": -1, "text": "(wind)", "links": [4] },
          { "id": 4, "actor_id": 5, "text": "Who said that?", "links": [5] },
          { "id": 5, "actor_id": 3, "text": "Quiet.", "sequence": "None()", "script": "Var.ended_well = true" } ] },
        { "id": 3, "title": "Ask", "actor_id": 1, "conversant_id": 3, "entries": [
          { "id": 0, "links": [1] },
          { "id": 1, "actor_id": 3, "text": "Tea or cake?", "links": [2, 3] },
          { "id": 2, "actor_id": 1, "is_player_response": true, "menu_text": "Tea", "script": "Var.picked = 'tea'" },
          { "id": 3, "actor_id": 1, "is_player_response": true, "menu_text": "Cake", "script": "Var.picked = 'cake'" } ] },
        { "id": 2, "title": "Bed", "actor_id": 3, "entries": [
          { "id": 0, "links": [1, 2] }, { "id": 1, "actor_id": 3, "text": "One." }, { "id": 2, "actor_id": 3, "text": "Two." } ] }
      ]
    }
    """;

    /// <summary>
    /// A copy of the default legend with V added, so TestGrid.DefaultLegend itself stays unchanged.
    /// V is a flower template turned into a speaker; its new name is what the Villager property
    /// searches for.
    /// </summary>
    protected static readonly IReadOnlyDictionary<char, LegendEntry> Legend = new Dictionary<char, LegendEntry>(TestGrid.DefaultLegend)
    {
        ['V'] = new(Content: "templates/contents/flower", SetUp: c =>
        {
            c.SceneObject.Name = "Villager";
            c.SceneObject.AddComponent<DialogueSpeaker>().actor_name = "Villager";
            c.SceneObject.AddComponent<ActorAnimation>();
        }),
    };

    protected TestGrid G = null!;
    protected DialogueSystem System = null!;
    protected DialogueMainHandler Handler = null!;
    protected DialogueBubble Bubble = null!;
    protected DialoguePanel Panel = null!;
    protected FollowActor Follow = null!;
    protected BarkUI BarkDisplay = null!;
    protected UIRect Speech = null!;
    protected Camera Cam = null!;

    /// <summary>
    /// Made on first use and then kept, so a KeyDown and a later KeyUp act on the same
    /// ScriptedInput.
    /// </summary>
    private ScriptedInput? _script;

    /// <summary>Keys and pads played into this host's input, frame by frame.</summary>
    protected ScriptedInput Script => _script ??= new ScriptedInput(Host.GetSystem<InputSystem>());

    protected Contenido Hero => G.Hero!;
    protected Contenido Villager => SceneQueryVillager();

    /// <summary>
    /// The row needs a V, because the last step reaches for the villager's speaker; H stands for
    /// the hero. In "H.V" they are two cells apart, in "HV" they are neighbours.
    /// </summary>
    protected void Build(string row = "H.V")
    {
        G = new TestGrid().AddArea("Meadow", new[] { row }, legend: Legend).Start();
        System = DialogueSystem.Current;
        var db = new DialogueDatabase();
        var errors = new List<string>();
        DialogueDatabaseReader.Read(db, Story, "story.json", errors);
        // Reading and checking add to one error list, which must be empty before the database is
        // put to use; a slip in the JSON above therefore stops the test here and not in some later
        // assertion.
        DialogueDatabaseReader.Check(db, System.Lua, errors);
        Assert.Empty(errors);
        System.Use(db);

        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(1, 0, -10);
        Cam = camObj.AddComponent<Camera>();
        Cam.OrthographicSize = 4.5f;

        var manager = new SceneObject("Dialogue Manager");
        // Stays inactive until the references below are set, so the bubble, panel and handler
        // first become active with their parts in place.
        manager.SetActive(false);
        var canvas = Child(manager, "Canvas", 1920, 1080);
        canvas.AddComponent<UICanvas>();
        canvas.AddComponent<UIGroup>();
        var bubbleObj = Child(canvas, "Bubble", 1920, 1080);
        var bubbleGroup = bubbleObj.AddComponent<UIGroup>();
        bubbleGroup.Alpha = 0f;
        var master = Child(bubbleObj, "Master", 10, 10);
        var speech = Child(master, "Speech", 400, 120);
        Speech = UIRect.Of(speech);
        Speech.Pivot = new Vector2(0.5f, 0f);
        var text = Child(speech, "Text", 380, 100);
        var uiText = text.AddComponent<UIText>();
        var typewriter = text.AddComponent<UITypewriter>();
        var arrow = Child(master, "Arrow", 30, 20);
        var plate = Child(canvas, "Name Plate", 300, 50);
        plate.AddComponent<UIText>();
        var cont = Child(canvas, "Continue", 50, 50);
        var barkObj = Child(canvas, "Bark", 10, 10);
        var barkText = Child(barkObj, "Bark Text", 300, 80).AddComponent<UIText>();
        BarkDisplay = barkObj.AddComponent<BarkUI>();
        BarkDisplay.group = barkObj.AddComponent<UIGroup>();
        BarkDisplay.text = barkText;
        Follow = barkObj.AddComponent<FollowActor>();
        Follow.main_container = UIRect.Of(barkObj);
        // The bark text's rect serves as both container and speech bubble, so the two references
        // share one position and size.
        Follow.bubble_container = UIRect.Of(barkText.SceneObject);
        Follow.speech_bubble = UIRect.Of(barkText.SceneObject);
        Follow.arrow = Child(barkObj, "Bark Arrow", 20, 20);

        Bubble = bubbleObj.AddComponent<DialogueBubble>();
        Bubble.master_bubble_object = master.Transform;
        Bubble.speech_bubble_object = Speech;
        Bubble.bubble = UIRect.Of(arrow);
        Bubble.text_bubble = uiText;
        Bubble.cg = bubbleGroup;
        Panel = canvas.AddComponent<DialoguePanel>();
        Panel.bubble = Bubble;
        var menu = Child(Speech.SceneObject, "Responses", 380, 100);
        menu.SetActive(false);
        Panel.response_menu = menu;
        for (int i = 0; i < 3; i++) Panel.response_texts.Add(Child(menu, $"Response {i}", 380, 40).AddComponent<UIText>());

        Handler = manager.AddComponent<DialogueMainHandler>();
        Handler.actor_name_object = plate;
        Handler.continue_button = cont;
        // The same arrow object is also Bubble.bubble, so handler and bubble act on one object.
        Handler.conversation_arrow_obj = arrow;
        Handler.text_animator = typewriter;
        Handler.bark_follow = Follow;
        Handler.bark_text = barkText;
        manager.SetActive(true);
        // The speaker was added by the legend when the grid started, before the bark display
        // existed, so the link can be made only now.
        Villager.SceneObject.GetComponent<DialogueSpeaker>()!.bark_ui = BarkDisplay;
    }

    /// <summary>
    /// Parents without keeping the world position, so the child's local values count relative to
    /// its parent. Derived tests use it for their own canvas parts as well.
    /// </summary>
    protected static SceneObject Child(SceneObject parent, string name, float w, float h)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        UIRect.Of(o).SizeDelta = new Vector2(w, h);
        return o;
    }

    protected static bool FacesLeft(Contenido c) => c.SceneObject.GetComponentsInChildren<SpriteRenderer>()[0].FlipX;

    /// <summary>
    /// A content without an ActorAnimation counts as having talked zero times, so the call also
    /// works for one that cannot animate.
    /// </summary>
    protected int Talks(Contenido c) => c.SceneObject.GetComponent<ActorAnimation>()?.talk_count ?? 0;

    /// <summary>
    /// ToList takes a snapshot, so a group read before a talk can be compared with one read during
    /// it.
    /// </summary>
    protected IReadOnlyList<Transform?> CameraGroup => G.Camera.Group.Select(m => m.Target).ToList();

    /// <summary>
    /// Searches by name at each access and throws if the scene has no villager.
    /// </summary>
    private Contenido SceneQueryVillager() =>
        Engine.Scenes.SceneQuery.FindByName("Villager")!.GetComponent<Contenido>()!;
}
