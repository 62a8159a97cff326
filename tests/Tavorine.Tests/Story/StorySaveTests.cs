/*
 * Follows story variables through a save: CaptureGeneral writes them as text into a record,
 * ResetDialogueDatabase returns them to their defaults, and SaveState.Apply reads the text back or
 * refuses it. The live variables are checked after each of these steps.
 */
using Engine.Core;
using Tavorine.Persistence;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Story;

/// <summary>The story's part of a save: written into the general record, read back as data, reset for a new game.</summary>
public sealed class StorySaveTests : GridTest
{
    private readonly GameSaveState _state = new();

    [Fact]
    public void The_general_record_carries_the_story_and_a_new_game_starts_from_the_defaults()
    {
        var story = StoryLayer.System;
        story.Lua.Run("Var.met_villager = true; Var.villager_visits = 3");
        var record = new SaveManager2.GeneralData();
        _state.CaptureGeneral(record);
        Assert.Contains("\"met_villager\":true", record.dialogue_system_saved_data);
        Assert.True(_state.TryReadBoolVariable("met_villager", out bool met) && met);
        Assert.False(_state.TryReadBoolVariable("villager_visits", out _)); // a number is not a yes or no
        Assert.False(_state.TryReadBoolVariable("nothing_like_it", out _));

        // The defaults are not simply false and zero: is_yorna comes back as true, so a reset has
        // to reload the story's own starting values.
        _state.ResetDialogueDatabase();
        Assert.False(story.Vars.GetBool("met_villager"));
        Assert.Equal(0, story.Vars.GetInt("villager_visits"));
        Assert.True(story.Vars.GetBool("is_yorna"));

        Assert.True(story.SaveState.Apply(record.dialogue_system_saved_data));
        Assert.Equal(3, story.Vars.GetInt("villager_visits"));
    }

    [Fact]
    public void A_story_state_in_an_old_or_damaged_form_is_refused_and_the_story_keeps_its_values()
    {
        var story = StoryLayer.System;
        story.Vars.Set("villager_visits", 2);
        Assert.False(story.SaveState.Apply("Variable[\"met_villager\"] = true"));
        // An empty object is valid JSON but still refused, and the visits stay at 2. Each refusal
        // logs one error, hence the two counted below.
        Assert.False(story.SaveState.Apply("{}"));
        Assert.Equal(2, story.Vars.GetInt("villager_visits"));
        Assert.False(story.Vars.GetBool("met_villager"));
        Assert.Equal(2, LogSink.Messages(LogLevel.Error).Count(m => m.Contains("saved story state")));
    }
}
