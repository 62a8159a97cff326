/*
 * Tests three scripted props on small rooms drawn as text: ContentChange, which swaps a cell's
 * content for a new object, PlaceOnEmpty, which puts a content on the first free cell of a list,
 * and SimpleMove, which tweens an object. Each test builds the prop by hand, triggers it through
 * its public calls and then compares the room's rows, or the object's position and alpha. Events
 * and sounds are counted to show that a swap happens only once.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Content swaps, placements on the first empty cell and scripted tweens, on small rooms.</summary>
public class ContentSwapTests : MoveTest
{
    /// <summary>
    /// Prepares a swap with its new object waiting switched off at (0, 10), outside the room. The
    /// cell is given by the position of a separate mark, not by a slot.
    /// </summary>
    private static ContentChange Change(TestGrid g, int x, int y, ContentChange.Comportamiento how)
    {
        var flower = Templates.Instantiate("templates/contents/flower", new Vector3(0, 10, 0));
        flower.SetActive(false);
        var mark = new SceneObject("Mark");
        mark.Transform.Position = new Vector3(x, y, 0);
        var change = new SceneObject("Change").AddComponent<ContentChange>();
        change.refTransform = mark.Transform;
        change.newObject = flower.AddComponent<ContenidoAdHoc>();
        change.comportamiento = how;
        return change;
    }

    /// <summary>
    /// In the first case the box has been moved from (0, 0) to (1, 0); the new object N takes (1,
    /// 0) and the box returns, giving "BN..". In the second, Execute leaves the swap pending, and
    /// the immediate call after it changes nothing until the next move ends.
    /// </summary>
    public static TheoryData<string, string[], int, int, ContentChange.Comportamiento, string, string[]> Cases => new()
    {
        // the room (the top row's box moved one right first), the marked cell, how, the calls; the rooms after the calls and after one more move
        { "now, on the marked cell: the box goes home", new[] { "B...", "H..." }, 1, 0, ContentChange.Comportamiento.exactly_this, "now",
            new[] { "BN..", "H...", "BN..", ".H.." } },
        { "at the next move's end", new[] { "B...", "H..." }, 1, 0, ContentChange.Comportamiento.exactly_this, "later,now",
            new[] { ".B..", "H...", "BN..", ".H.." } },
        { "wherever possible: a free cell beside the taken one, the box stays", new[] { "B...", "H..." }, 1, 0, ContentChange.Comportamiento.wherever_possible, "now",
            new[] { "NB..", "H...", "NB..", ".H.." } },
        { "on the marked cell whatever the behaviour", new[] { "B...", "H..." }, 1, 0, ContentChange.Comportamiento.wherever_possible, "cell",
            new[] { "BN..", "H...", "BN..", ".H.." } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_content_change_sends_the_occupant_home_and_brings_the_new_object_onto_the_cell_once(string name, string[] rows, int x, int y,
        ContentChange.Comportamiento how, string calls, string[] expected)
    {
        var g = Room(rows);
        // Gives the box a home that differs from where it stands; without this move, being sent
        // home could not be seen.
        Move(g, 0, 0, MathX.Right);
        var change = Change(g, x, y, how);
        int ran = 0;
        change.OnExecute.AddListener(() => ran++);
        foreach (var call in calls.Split(','))
        {
            if (call == "now") change.ExecuteImmediate();
            else if (call == "later") change.Execute();
            else change.ExecuteA();
        }
        // Read before the next move, so a swap that is only pending shows the old room here and
        // the new one afterwards.
        var now = Contents(g);
        Move(g, 0, -1, MathX.Right);
        Assert.True(expected.SequenceEqual(now.Concat(Contents(g))), $"{name}: {string.Join("|", now.Concat(Contents(g)))}");
        Assert.Equal(1, ran);
        Assert.Single(OneShots(), p => p == "event:/SFX/new_obj_appear");
        // Once it has run, further calls of either kind must leave the count at one.
        change.ExecuteImmediate();
        change.ExecuteA();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_content_is_placed_on_the_first_empty_cell_of_its_list_and_nowhere_when_all_are_taken()
    {
        var g = Room("HB..", "....");
        var box = g.Content(1, 0);
        var place = new SceneObject("Place").AddComponent<PlaceOnEmpty>();
        place.contenido_to_place = box;
        // The order decides: (0, 0) holds the hero and (1, 0) the box itself, so (3, -1) wins,
        // although (2, -1) is free too.
        place.slots_to_check = new[] { g[0, 0], g[1, 0], g[3, -1], g[2, -1] };
        place.Place();
        Assert.Equal(new[] { "H...", "...B" }, Contents(g));
        // With only the hero's cell to try, the box must stay where it is.
        place.slots_to_check = new[] { g[0, 0] };
        place.Place();
        Assert.Equal(new[] { "H...", "...B" }, Contents(g));
    }

    /// <summary>
    /// With no duration everything happens inside Execute, so "complete" is logged at once. With
    /// both flags set the sprite starts at alpha 0 and fades in; with fade_out alone it starts at 1
    /// and ends at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false, "start,complete", 1f)]
    [InlineData(0.5f, true, true, "start", 0f)]
    [InlineData(0.5f, false, true, "start", 1f)]
    public void A_scripted_tween_moves_its_object_and_fades_it_in_when_asked_for_both(float duration, bool fadeIn, bool fadeOut, string atOnce, float alphaAtStart)
    {
        var g = Room("H..");
        var target = new SceneObject("Sign");
        var sprite = target.AddComponent<SpriteRenderer>();
        var mover = new SceneObject("Mover");
        // The target is sent to where the mover itself stands, so this position is the goal of the
        // tween.
        mover.Transform.Position = new Vector3(4, 2, 0);
        var move = mover.AddComponent<SimpleMove>();
        move.to_move = target.Transform;
        move.duration = duration;
        move.fade_in = fadeIn;
        move.fade_out = fadeOut;
        var log = new List<string>();
        move.onStart.AddListener(() => log.Add("start"));
        move.onComplete.AddListener(() => log.Add("complete"));
        move.Execute();
        Assert.Equal(atOnce, string.Join(",", log));
        Assert.Equal(alphaAtStart, sprite.Color.A, 3);
        // Outlasts the longest duration of 0.5 s, so every case has finished, and the log also
        // shows that completion came only once.
        Seconds(0.6f);
        Assert.Equal(new Vector3(4, 2, 0), target.Transform.Position);
        Assert.Equal("start,complete", string.Join(",", log));
        Assert.Equal(fadeOut && !fadeIn ? 0f : 1f, sprite.Color.A, 3);
    }
}
