/*
 * Puts conditions to the game's own story data and its Lua state. ResetArea, UpdateAudioParam and
 * Conditions.Holds are answered from the variables of StoryLayer.System, so a change there alters
 * their answer while the components stay as they were set up.
 */
using Engine.Core;
using Engine.Dialogue;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Story;

public sealed class StoryConditionTests : GridTest
{
    [Fact]
    public void The_game_story_reads_without_errors()
    {
        var system = StoryLayer.System;
        Assert.Empty(system.LoadErrors);
        Assert.NotNull(system.Database.ConversationByTitle("Meadow/Villager"));
        Assert.False(system.Vars.GetBool("met_villager"));
        Assert.True(system.Vars.GetBool("is_yorna"));
    }

    [Fact]
    public void Area_resets_and_sound_parameters_are_decided_by_the_story_variables()
    {
        var g = TestGrid.Build("H.");
        var reset = g.Area.SceneObject.AddComponent<ResetArea>();
        // This condition is spelled Variable["..."] and the one below Var.name; a single Lua run
        // changes the answer of both.
        reset.resetCondition = "Variable[\"met_villager\"] == true";
        var param = new SceneObject("param").AddComponent<UpdateAudioParam>();
        param.is_global = true;
        param.param = "wreckage_control";
        param.value = 1;
        param.luaCondition = "Var.villager_visits >= 2";
        param.debug = true;

        Assert.False(reset.CanReset());
        param.Execute();
        Assert.Contains("Condition not met", LogSink.Messages());

        StoryLayer.System.Lua.Run("Var.met_villager = true; Var.villager_visits = 2");
        Assert.True(reset.CanReset());
        LogSink.Clear();
        param.Execute();
        Assert.Contains("Condition met. wreckage_control SET TO 1", LogSink.Messages());
    }

    [Fact]
    public void A_runaway_area_condition_is_false_and_the_next_one_still_works()
    {
        // The endless loop is cut off by this budget. It costs one error entry and a false answer,
        // and the same system then answers the next condition.
        StoryLayer.System.Lua.InstructionBudget = 10_000;
        Assert.False(Conditions.Holds("(function() while true do end end)()"));
        Assert.True(Conditions.Holds("Var.is_yorna"));
        Assert.Single(LogSink.Messages(LogLevel.Error));
        Assert.Same(DialogueSystem.Current, StoryLayer.System);
    }
}
