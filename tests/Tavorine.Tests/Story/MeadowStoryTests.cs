using Engine.Scenes;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Flow;

namespace Tavorine.Tests.Story;

/// <summary>The meadow of the demo with the main scene: its villager and flower bed as a new game finds them.</summary>
public sealed class MeadowStoryTests : FlowTest
{
    [Fact]
    public void The_meadow_s_speakers_are_known_by_name_and_the_villager_talks_from_beside_her()
    {
        NewGame();
        RunUntil(() => !Area.active_area!.currently_loading);
        Frames(3);
        var story = StoryLayer.System;
        var villager = SceneQuery.FindByName("Villager")!;
        Assert.Same(villager.Transform, story.Actors.TryGet("Villager"));
        Assert.NotNull(story.Actors.TryGet("Flower Bed"));
        Assert.Same(DialogueMainHandler.instance!.SceneObject, story.Manager);
        Assert.NotNull(story.DefaultBarkUI);

        // two steps up from the start: beside her
        Hero.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        Hero.PlaceHere(Cell(1, 0));
        InteractionManager.instance!.Check();
        Assert.Same(villager, InteractionManager.instance.interaction!.SceneObject);
        InteractionManager.instance.interaction.Interact();
        Assert.True(story.Conversations.IsActive);
        Assert.StartsWith("Morning!", DialogueBubble.instance!.text_bubble!.Text);
        Assert.Same(villager.Transform, DialogueBubble.instance.current_target);
        Assert.Same(Hero.Transform, story.Actors.TryGet("Yorna"));
    }
}
