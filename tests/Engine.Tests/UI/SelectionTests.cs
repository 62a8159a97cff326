/*
 * Tests which element the UI system holds as selected, the callbacks a change raises, and how
 * directional navigation, submit and cancel act on the selection. The first tests write callbacks
 * into a shared journal and compare its exact order. The navigation tests lay buttons out in a
 * grid or column, select a start, move, and look at UI.Selected. Moves are made either by calling
 * UI.Navigate directly or by scripted keys and pad buttons, which need frames to be processed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public class SelectionTests : UITest
{
    /// <summary>
    /// Static so that Watcher components can write to it without a reference to the test. It
    /// outlives the test instances, so the constructor has to empty it.
    /// </summary>
    private static readonly List<string> Log = new();

    /// <summary>Writes select / deselect into the journal, and can select something else from inside.</summary>
    private sealed class Watcher : Component, ISelectionHandler
    {
        /// <summary>
        /// Null means no redirect. It is not cleared after use, so two watchers pointing at each
        /// other would keep handing the selection back and forth.
        /// </summary>
        public UISelectable? RedirectTo;

        public void OnSelect()
        {
            // Records the current selection as seen from inside the callback, which shows when the
            // system updates it relative to the calls.
            Log.Add($"{Name}.handler.select (current {UISystem.Current.Selected?.Name ?? "none"})");
            if (RedirectTo != null) UISystem.Current.Select(RedirectTo);
        }

        public void OnDeselect() => Log.Add($"{Name}.handler.deselect (current {UISystem.Current.Selected?.Name ?? "none"})");
    }

    /// <summary>
    /// Observes a button through two channels, the handler component and the button's own events,
    /// so the journal shows their order relative to each other.
    /// </summary>
    private UIButton Watched(string name, UICanvas canvas, Vector2 pos)
    {
        var b = Button(name, canvas, pos);
        b.SceneObject.AddComponent<Watcher>();
        b.Selected.AddListener(() => Log.Add($"{name}.list.select"));
        b.Deselected.AddListener(() => Log.Add($"{name}.list.deselect"));
        return b;
    }

    public SelectionTests()
    {
        Log.Clear();
        // The event gets the old and new selection, either of which may be null, written as none.
        UI.SelectionChanged += (a, b) => Log.Add($"changed {a?.Name ?? "none"} -> {b?.Name ?? "none"}");
    }

    [Fact]
    public void Deselect_callbacks_of_the_old_run_before_select_callbacks_of_the_new_then_the_change_event()
    {
        var canvas = Canvas();
        var a = Watched("A", canvas, new(0, 50));
        var b = Watched("B", canvas, new(0, -50));

        UI.Select(a);
        // Must leave no trace in the journal; otherwise the expected list would contain A's
        // entries twice.
        UI.Select(a); // already selected: nothing
        UI.Select(b);
        // The cast picks an overload, since a bare null would fit both the selectable and the
        // scene object version.
        UI.Select((UISelectable?)null);

        // While the old element is being deselected the current selection is already none, and the
        // new one is set before its own callbacks. Going from A to B gives one change event, not
        // one through none.
        Assert.Equal(new[]
        {
            "A.handler.select (current A)", "A.list.select", "changed none -> A",
            "A.handler.deselect (current none)", "A.list.deselect", "B.handler.select (current B)", "B.list.select", "changed A -> B",
            "B.handler.deselect (current none)", "B.list.deselect", "changed B -> none",
        }, Log);
        Assert.True(a.State == UISelectionState.Normal && b.State == UISelectionState.Normal);
    }

    [Fact]
    public void A_select_asked_for_inside_a_callback_runs_after_the_current_one_finishes()
    {
        var canvas = Canvas();
        var a = Watched("A", canvas, new(0, 50));
        var c = Watched("C", canvas, new(0, -50));
        // A asks for C from inside its own select handler, while the change to A is still being
        // reported.
        a.GetComponent<Watcher>()!.RedirectTo = c;

        UI.Select(a);

        // A's remaining callback and its change event come before anything about C. Had the inner
        // request run at once, A's deselect entries would appear between its two select entries.
        Assert.Equal(new[]
        {
            "A.handler.select (current A)", "A.list.select", "changed none -> A",
            "A.handler.deselect (current none)", "A.list.deselect", "C.handler.select (current C)", "C.list.select", "changed A -> C",
        }, Log);
        Assert.Same(c, UI.Selected);
    }

    [Fact]
    public void A_disabled_or_destroyed_selected_element_stops_being_selected_without_callbacks()
    {
        var canvas = Canvas();
        var a = Watched("A", canvas, Vector2.Zero);
        UI.Select(a);
        // Drops the entries from selecting A, so only what deactivation causes is compared.
        Log.Clear();
        a.SceneObject.SetActive(false);
        Assert.Null(UI.Selected);
        // The handler and the button's events stay silent, but SelectionChanged still fires, so
        // code that tracks the selection through that event learns of the loss.
        Assert.Equal(new[] { "changed A -> none" }, Log);

        a.SceneObject.SetActive(true);
        UI.Select(a);
        SceneObject.Destroy(a.SceneObject);
        // Read without running a frame, so the destroyed element must be gone from the selection
        // immediately.
        Assert.Null(UI.Selected);
    }

    [Fact]
    public void Selecting_an_object_finds_its_selectable_and_refuses_one_without()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, Vector2.Zero);
        UI.Select(a.SceneObject);
        Assert.Same(a, UI.Selected);
        var plain = Image("Picture", canvas, Vector2.Zero, new(10, 10));
        // A refused request keeps the previous selection and logs a warning with the object's
        // path, whereas the null below clears the selection.
        UI.Select(plain.SceneObject);
        Assert.Same(a, UI.Selected);
        Assert.True(LogSink.Contains("'Canvas/Picture' has no selectable", LogLevel.Warning));
        UI.Select((SceneObject?)null);
        Assert.Null(UI.SelectedObject);
    }

    // ---- navigation ----

    /// <summary>
    /// A 3 x 3 menu: letters are buttons 200 apart across and 100 apart down; a lower-case letter is not
    /// interactable, a dot is an empty cell.
    /// </summary>
    private Dictionary<char, UIButton> Grid(params string[] rows)
    {
        var canvas = Canvas();
        var buttons = new Dictionary<char, UIButton>();
        for (int r = 0; r < rows.Length; r++)
        {
            var cells = rows[r].Split(' ');
            for (int c = 0; c < cells.Length; c++)
            {
                char ch = cells[c][0];
                if (ch == '.') continue;
                // Column and row become offsets from the canvas centre: F in row 1, column 2 sits
                // at 200, 0. The name keeps the letter's case.
                var b = Button(ch.ToString(), canvas, new Vector2(-200 + 200 * c, 100 - 100 * r), new Vector2(120, 40));
                if (char.IsLower(ch)) b.Interactable = false;
                // Keyed in upper case, so a test can fetch the disabled e as g['E'].
                buttons[char.ToUpperInvariant(ch)] = b;
            }
        }
        return buttons;
    }

    /// <summary>
    /// The disabled button sits in the centre, so the middle row and the middle column both have a
    /// gap to cross.
    /// </summary>
    private static readonly string[] Menu = { "A B C", "D e F", "G H I" };

    /// <summary>
    /// Direction counts for more than distance. Going right from D, the diagonals B and H are about
    /// 224 away and F is 400 away, yet F wins because it lies straight ahead.
    /// </summary>
    [Theory]
    [InlineData('A', UIMoveDirection.Right, 'B')]
    [InlineData('A', UIMoveDirection.Down, 'D')]
    [InlineData('B', UIMoveDirection.Down, 'H')]   // the disabled middle is skipped
    [InlineData('H', UIMoveDirection.Up, 'B')]
    [InlineData('D', UIMoveDirection.Right, 'F')]  // straight across beats the nearer diagonals
    [InlineData('I', UIMoveDirection.Up, 'F')]
    [InlineData('C', UIMoveDirection.Right, 'C')]  // nothing that way: stays
    [InlineData('G', UIMoveDirection.Left, 'G')]
    [InlineData('G', UIMoveDirection.Down, 'G')]
    [InlineData('C', UIMoveDirection.Left, 'B')]
    public void Automatic_navigation_goes_to_the_nearest_interactable_element_that_way(char from, UIMoveDirection dir, char to)
    {
        var g = Grid(Menu);
        UI.Select(g[from]);
        UI.Navigate(dir);
        Assert.Equal(to.ToString(), UI.Selected!.Name);
    }

    [Fact]
    public void Explicit_neighbours_win_and_a_non_interactable_one_is_passed_through()
    {
        var g = Grid(Menu);
        var a = g['A'];
        a.Navigation = UINavigationMode.Explicit;
        a.NavigateRight = g['C'];  // over B
        // The search goes on from E in the same direction and reaches H. Restarting from A would
        // instead find D, directly below it.
        a.NavigateDown = g['E'];   // disabled: continue from E downwards, by geometry
        UI.Select(a);
        UI.Navigate(UIMoveDirection.Right);
        Assert.Same(g['C'], UI.Selected);
        UI.Select(a);
        UI.Navigate(UIMoveDirection.Down);
        Assert.Same(g['H'], UI.Selected);
        UI.Select(a);
        UI.Navigate(UIMoveDirection.Left); // no explicit neighbour: no move even though nothing else is there either
        UI.Navigate(UIMoveDirection.Up);
        Assert.Same(a, UI.Selected);
    }

    [Fact]
    public void Horizontal_vertical_and_none_modes_restrict_or_hide_elements()
    {
        var g = Grid(Menu);
        // Horizontal mode blocks vertical moves away from B but leaves moves to the right working.
        g['B'].Navigation = UINavigationMode.Horizontal;
        UI.Select(g['B']);
        UI.Navigate(UIMoveDirection.Down);
        Assert.Same(g['B'], UI.Selected);
        UI.Navigate(UIMoveDirection.Right);
        Assert.Same(g['C'], UI.Selected);

        // The mode also hides an element as a target: from C the move down passes over F and lands
        // on I.
        g['F'].Navigation = UINavigationMode.None; // never reached
        UI.Navigate(UIMoveDirection.Down);
        Assert.Same(g['I'], UI.Selected);
    }

    [Fact]
    public void A_non_interactable_canvas_group_takes_its_elements_out_of_navigation()
    {
        var g = Grid(Menu);
        var popup = Canvas("Popup", sortOrder: 5);
        // Placed 200 below H on another canvas, so reaching it shows that navigation crosses
        // canvases.
        var yes = Button("Yes", popup, new(0, -300));
        var group = popup.SceneObject.AddComponent<UIGroup>();
        // The group's flag overrides the button's own, which is still on; switching it back makes
        // the button reachable without further steps.
        group.Interactable = false;
        UI.Select(g['H']);
        UI.Navigate(UIMoveDirection.Down);
        Assert.Same(g['H'], UI.Selected);
        Assert.False(yes.IsInteractable());
        group.Interactable = true;
        UI.Navigate(UIMoveDirection.Down);
        Assert.Same(yes, UI.Selected);
    }

    [Fact]
    public void Arrow_keys_navigate_with_a_repeat_after_the_delay_and_the_first_press_selects_the_start()
    {
        var canvas = Canvas();
        var list = Enumerable.Range(0, 6).Select(i => Button($"Item{i}", canvas, new(0, 200 - 60 * i))).ToList();
        UI.FirstSelected = list[1];

        Press(Key.DownArrow);
        Assert.Same(list[1], UI.Selected); // nothing selected yet: the start element
        Press(Key.DownArrow);
        Assert.Same(list[2], UI.Selected);

        // Puts the selection back on item 0, so the first move of the hold leads to index 1.
        UI.Select(list[0]);
        // 0.05 s frames: a move at the press, at 0.5 s, then every 0.1 s
        Script.Hold(Key.DownArrow, 15);
        var seen = new List<int>();
        // Frame 0 makes the first move. The repeats fall at frame 10 (0.5 s), 12 and 14, and the
        // sixteenth frame comes after the 15-frame hold, so it shows no further move.
        for (int i = 0; i < 16; i++)
        {
            Frame(0.05f);
            seen.Add(list.IndexOf((UIButton)UI.Selected!));
        }
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 3, 3, 4, 4 }, seen);
    }

    [Fact]
    public void With_nothing_selected_navigation_starts_on_the_topmost_canvas()
    {
        var below = Canvas("Hud", sortOrder: 0);
        Button("HudButton", below, Vector2.Zero);
        var above = Canvas("Menu", sortOrder: 3);
        var second = Button("MenuSecond", above, new(0, -50));
        var first = Button("MenuFirst", above, new(0, 50));
        // MenuSecond was created first; moving it last makes hierarchy order differ from creation
        // order, so the test can tell which one counts.
        second.Transform.SetAsLastSibling();
        // The direction has no effect here, because the first navigation only picks a starting
        // element.
        UI.Navigate(UIMoveDirection.Up);
        Assert.Same(first, UI.Selected); // hierarchy order inside the canvas
    }

    [Fact]
    public void Submit_clicks_the_selected_button_and_cancel_raises_the_event_with_it()
    {
        var canvas = Canvas();
        var play = Button("Play", canvas, Vector2.Zero);
        int clicks = 0;
        play.Click.AddListener(() => clicks++);
        UISelectable? cancelledOn = null;
        int cancels = 0;
        UI.Cancelled += s => { cancels++; cancelledOn = s; };

        // Submitting without a selection must do nothing, even though a clickable button exists.
        Press(Key.Enter); // nothing selected
        Assert.Equal(0, clicks);
        UI.Select(play);
        Press(Key.Enter);
        Press(Key.Space);
        Assert.Equal(2, clicks);
        Press(Key.Escape);
        // Checks both that cancel fired once and that it passed the element selected at that
        // moment.
        Assert.Equal((1, (UISelectable?)play), (cancels, cancelledOn));

        // The button stops accepting submit, so the count stays at 2.
        play.Interactable = false;
        Press(Key.Enter);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_pad_navigates_and_submits_through_the_same_map()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, new(0, 50));
        var b = Button("B", canvas, new(0, -50));
        int clicks = 0;
        b.Click.AddListener(() => clicks++);
        var pad = Script.AddGamepad();
        UI.Select(a);
        Script.Press(pad, GamepadButton.DpadDown);
        // Lets the first press be handled before the next, since South has to act on B, the
        // element the pad has just moved to.
        Frames(2);
        Script.Press(pad, GamepadButton.South);
        Frames(2);
        Assert.Same(b, UI.Selected);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Navigation_events_can_be_turned_off()
    {
        var canvas = Canvas();
        var a = Button("A", canvas, new(0, 50));
        Button("B", canvas, new(0, -50));
        UI.Select(a);
        // With the switch off the Down key, which would otherwise lead to B, leaves the selection
        // on A.
        UI.SendNavigationEvents = false;
        Press(Key.DownArrow);
        Assert.Same(a, UI.Selected);
    }
}
