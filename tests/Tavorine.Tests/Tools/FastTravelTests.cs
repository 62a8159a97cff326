/*
 * Drives fast travel end to end through the loaded main scene: from the title page, out of a
 * running game, and with requests that have to be turned down. A test first reaches its starting
 * state with AtTheTitle or InTheMeadow, then makes a request through the page, a FastTravel entry
 * or the FastTravelTrailer. Accepted requests are played out by RunTravel, while refused ones are
 * given a fixed run of frames or checked at once. Outcomes are read from shared game state: the
 * hero's cell, the loaded scene paths, the slot line's blocker count and the trace.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;
using Tavorine.Shell.Tools;
using Tavorine.Tests.Flow;

namespace Tavorine.Tests.Tools;

public class FastTravelTests : FlowTest
{
    /// <summary>
    /// Inactive objects are searched too, so an entry is found while its page is closed. Single
    /// throws on no match or on two, so a destination name has to be unique among the FastTravel
    /// objects.
    /// </summary>
    private static FastTravel Destination(string name) =>
        SceneQuery.FindAll<FastTravel>(includeInactive: true).Single(f => f.SceneObject.Name == name);

    private static FastTravelMenu Page => SceneQuery.FindFirst<FastTravelMenu>(includeInactive: true)!;

    /// <summary>The main scene of a trailer build on its title page, no game started.</summary>
    private void AtTheTitle(GameMasterManager.build_type build = GameMasterManager.build_type.trailer)
    {
        LoadMain(() =>
        {
            SceneQuery.FindFirst<QuickStart>()!.Enabled = false;
            Master.current_build_type = build;
        });
        Frames(3);
        // Guards the precondition: if a game were already running here, a later check that travel
        // started one would prove nothing.
        Assert.False(Master.game_started);
    }

    private void InTheMeadow()
    {
        NewGame(() => Master.current_build_type = GameMasterManager.build_type.trailer);
        // Drops what starting the game logged, so the checks for present, absent or single load
        // lines see only the travel.
        ClearTrace();
    }

    /// <summary>
    /// Waits for the route and the screen transition, since either may outlast the other. The
    /// condition also holds when nothing is travelling, so returning from here does not show that a
    /// request was accepted.
    /// </summary>
    private void RunTravel() => RunUntil(() => !FastTravelRoute.Running && !Transition.instance!.transition_running);

    [Fact]
    public void From_the_title_the_game_starts_in_no_slot_with_the_hero_on_the_spot_and_the_area_event_raised()
    {
        AtTheTitle();
        // A real slot is chosen first, so that finding -1 afterwards shows the travel cleared it.
        Master.current_slot_index = 2;
        Page.OnClick_Destination(Destination("Quarry").SceneObject);
        Assert.True(FastTravelRoute.Running);
        Assert.Equal(0, SlotLine.instance!.movement_block_count); // the first-time path takes no blocker
        RunTravel();

        Assert.True(Master.game_started);
        Assert.Equal(-1, Master.current_slot_index);
        Assert.Same(Cell(20, -3), Hero.mySlot);
        Assert.Equal("Quarry", Area.active_area!.SceneObject.Name);
        Assert.Contains(ValleyPath, LoadedPaths());
        var trace = LoadTrace.ToList();
        int six = trace.IndexOf("--[6]--> EVENT TO LET THINGS KNOW THAT THE LOADING HAS BEEN COMPLETED");
        // IndexOf gives -1 for a missing line, and trace[six + 1] would then quietly read the
        // first entry; this check stops that.
        Assert.True(six > 0);
        Assert.Equal("_3_ActiveAreaSelected", trace[six + 1]);
        // Starting from the title raises only the area event, whereas travel inside a running game
        // raises both.
        Assert.DoesNotContain("_4_RefreshAreas", trace);
        Assert.False(MenuController.onPause);
        Assert.False(Page.SceneObject.ActiveSelf);
        Assert.Equal(0, SlotLine.instance.movement_block_count);
        Assert.False(SlotLine.instance.MovementBlocked());
    }

    [Fact]
    public void In_game_it_changes_scenes_with_both_completion_events_and_gives_the_blocker_back()
    {
        InTheMeadow();
        Destination("Pier").Execute();
        // Read before any frame has run, so the blocker must be taken inside Execute itself and
        // not by a later step of the route.
        Assert.True(SlotLine.instance!.isBusy()); // held from the request
        RunTravel();

        Assert.Contains(LakePath, LoadedPaths());
        Assert.DoesNotContain(ValleyPath, LoadedPaths());
        Assert.Same(Cell(43, -22), Hero.mySlot);
        Assert.Contains("_3_ActiveAreaSelected", LoadTrace);
        Assert.Contains("_4_RefreshAreas", LoadTrace);
        Assert.Equal(-1, Master.current_slot_index);
        Assert.Equal(0, SlotLine.instance.movement_block_count);
    }

    [Fact]
    public void Travelling_into_the_scene_in_place_does_not_load_it_again()
    {
        InTheMeadow();
        // Keeps the scene object itself, found by its index among the loaded paths. A reloaded
        // scene would show the same path, so only comparing identity can tell the two apart.
        var before = SceneFlow.LoadedAt(LoadedPaths().ToList().IndexOf(ValleyPath));
        Destination("Quarry").Execute();
        RunTravel();

        Assert.DoesNotContain(LoadTrace, l => l.StartsWith("--[1]--> LOADING NEW SCENE", StringComparison.Ordinal));
        Assert.Same(before, SceneFlow.LoadedAt(LoadedPaths().ToList().IndexOf(ValleyPath)));
        Assert.Same(Cell(20, -3), Hero.mySlot);
        Assert.Equal("Quarry", Area.active_area!.SceneObject.Name);
    }

    [Fact]
    public void A_second_request_while_one_runs_is_refused_on_the_page_and_by_the_trailer()
    {
        InTheMeadow();
        var trailer = SceneQuery.FindFirst<FastTravelTrailer>()!;
        Assert.True(trailer.Execute("Pier", LakePath));
        Assert.True(trailer.wait_to_complete);
        Assert.False(trailer.Execute("Quarry", ValleyPath));
        Destination("Quarry").Execute();
        // Three requests were made and one was accepted, so one blocker is held; a refused request
        // must not add its own, or the count would not return to zero.
        Assert.Equal(1, SlotLine.instance!.movement_block_count);
        RunTravel();

        Assert.Same(Cell(43, -22), Hero.mySlot);
        Assert.Single(LoadTrace, l => l.StartsWith("--[1]--> LOADING NEW SCENE", StringComparison.Ordinal));
        Assert.False(trailer.wait_to_complete);
        Assert.Null(trailer.temp_name);
        Assert.Null(trailer.temp_scene);
    }

    [Fact]
    public void A_full_game_offers_no_fast_travel_and_refuses_a_request()
    {
        AtTheTitle(GameMasterManager.build_type.full_game);
        Assert.False(MainMenu.FastTravelAllowed());
        Assert.False(SceneQuery.FindFirst<MainMenu>(includeInactive: true)!.fast_travel_button!.ActiveSelf);
        Master.current_slot_index = 1;
        Destination("Quarry").Execute();
        // RunTravel could return at once here because nothing is travelling. A fixed run of frames
        // gives a wrongly accepted request time to show itself.
        Frames(90);
        Assert.False(FastTravelRoute.Running);
        Assert.False(Master.game_started);
        Assert.Equal(1, Master.current_slot_index); // the player's slot is kept
        Assert.Contains(Trace, l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_spot_names_scene_and_spot_and_the_hero_starts_at_the_start_with_cover_and_blocker_given_back()
    {
        InTheMeadow();
        var trailer = SceneQuery.FindFirst<FastTravelTrailer>()!;
        // The request is accepted although no such spot exists, because the scene is a valid one;
        // the missing spot only comes out during the travel. A bad scene path, by contrast, makes
        // Execute return false straight away.
        Assert.True(trailer.Execute("Nowhere", LakePath));
        RunTravel();

        Assert.Contains(Trace, l => l.Contains("scenes/demo/lake.json", StringComparison.Ordinal) && l.Contains("'FAST TRAVEL - Nowhere'", StringComparison.Ordinal));
        Assert.Same(Cell(41, -22), Hero.mySlot); // the lake's start marker
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.False(Transition.instance!.transition_running);
        Assert.False(trailer.wait_to_complete);
    }

    [Fact]
    public void A_scene_outside_the_build_list_is_refused_before_anything_is_taken()
    {
        InTheMeadow();
        var trailer = SceneQuery.FindFirst<FastTravelTrailer>()!;
        // The spot name is a real one, so the scene path alone causes the refusal. The checks that
        // follow run without a frame in between and show that no route, wait flag or blocker was
        // left behind.
        Assert.False(trailer.Execute("Pier", "scenes/demo/nowhere.json"));
        Assert.False(FastTravelRoute.Running);
        Assert.False(trailer.wait_to_complete);
        Assert.Equal(0, SlotLine.instance!.movement_block_count);
        Assert.Contains(Trace, l => l.Contains("scenes/main.json", StringComparison.Ordinal) && l.Contains("Trailer Tools", StringComparison.Ordinal)
            && l.Contains("'scenes/demo/nowhere.json' is not a game scene", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_entry_that_names_no_destination_is_an_error_naming_the_page_and_the_object()
    {
        AtTheTitle();
        // Passes the page's own object, which exists but is not a destination, to reach the error
        // branch.
        Page.OnClick_Destination(Page.SceneObject);
        Frames(90);
        Assert.False(FastTravelRoute.Running);
        Assert.False(Master.game_started);
        Assert.Contains(Trace, l => l.Contains("scenes/main.json: fast-travel page", StringComparison.Ordinal)
            && l.Contains("Fast Travel Page' is no destination", StringComparison.Ordinal));
    }

    /// <summary>
    /// Every fast-travel spot a demo scene lays out has its entry on the page, naming the scene it lies in, and each
    /// entry's button leads to that entry: a room whose spot is missing from the page cannot be reached from it.
    /// </summary>
    [Fact]
    public void The_page_lists_every_spot_of_the_demo_scenes_each_with_its_button()
    {
        AtTheTitle();
        var spots = new List<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot.Path, "scenes", "demo"), "*.json"))
        {
            var scene = "scenes/demo/" + Path.GetFileName(file);
            // Takes the text between the prefix and the closing quote, so "FAST TRAVEL - Pier" in
            // lake.json becomes "Pier in scenes/demo/lake.json", the same form the page entries
            // are given below.
            foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(file), "\"FAST TRAVEL - ([^\"]+)\""))
                spots.Add($"{m.Groups[1].Value} in {scene}");
        }
        var entries = SceneQuery.FindAll<FastTravel>(includeInactive: true)
            .Where(f => f.SceneObject.Transform.Parent?.SceneObject.Name == "Destinations")
            .Select(f => $"{f.SceneObject.Name} in {f.scene}").ToList();
        // Both lists are sorted because file order and page order need not agree. They stay lists
        // and not sets, so a spot listed twice on one side only also fails.
        Assert.Equal(spots.Order(StringComparer.Ordinal), entries.Order(StringComparer.Ordinal));

        var buttons = Page.SceneObject.GetComponentsInChildren<Engine.UI.UIButton>(includeInactive: true);
        // A button is tied to its entry by object name alone, so renaming one without the other
        // breaks this check.
        foreach (var entry in SceneQuery.FindAll<FastTravel>(includeInactive: true).Where(f => f.SceneObject.Transform.Parent?.SceneObject.Name == "Destinations"))
            Assert.Contains(buttons, b => b.SceneObject.Name == entry.SceneObject.Name);
    }
}
