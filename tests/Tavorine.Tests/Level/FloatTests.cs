/*
 * Drives movement off the usual line moves with scripted keys: a flower that carries the hero cell
 * by cell, a free float that hops and glides, and a door that loads a scene. What they share is
 * movement_block_count, which is raised while one of them holds input and has to be back at 0
 * afterwards. Flower sets up _script and the input component, so it must be called before Step;
 * the free-float test does this setup for itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class FloatTests : MoveTest
{
    private ScriptedInput _script = null!;

    private FloatingFlower Flower()
    {
        var o = new SceneObject("Flower");
        var visual = new SceneObject("visual");
        visual.Transform.SetParent(o.Transform, keepWorld: false);
        // Each step hides one of the three petals, and where she ends up is decided once the third
        // is spent.
        for (int i = 0; i < 3; i++) new SceneObject($"petal{i}").Transform.SetParent(visual.Transform, keepWorld: false);
        _script = new ScriptedInput(Host.GetSystem<InputSystem>());
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        return o.AddComponent<FloatingFlower>();
    }

    /// <summary>Holds <paramref name="key"/> until the step it starts has ended.</summary>
    private void Step(Key key)
    {
        _script.Hold(key, 2);
        Frames(20);
    }

    private int PetalsShown(FloatingFlower f) =>
        Enumerable.Range(0, 3).Count(i => f.floating_visual!.GetChild(i).SceneObject.ActiveSelf);

    /// <summary>
    /// From (0, -1), right, right and up end over the empty (2, 0), where she lands. Three steps up
    /// end at (0, 2), above a grid whose top row is y = 0, so she returns to her starting cell.
    /// </summary>
    [Theory]
    [InlineData("over an empty cell: she lands there", new[] { Key.RightArrow, Key.RightArrow, Key.UpArrow }, 2, 0)]
    [InlineData("off the grid: back where she floated from", new[] { Key.UpArrow, Key.UpArrow, Key.UpArrow }, 0, -1)]
    public void Three_free_steps_then_she_lands_or_goes_back(string where, Key[] steps, int x, int y)
    {
        var g = Room("...", "H..");
        var f = Flower();
        Frame();
        f.Interact();
        Assert.True(f.is_floating);
        Assert.Equal(1, g.Line.movement_block_count);
        // Floating takes her off the grid: her cell is empty and she hangs at z = -3. Landing has
        // to undo both, as the checks after the steps show.
        Assert.Null(g[0, -1].myContenido);
        Assert.Equal(-3f, g.Hero!.Transform.Position.Z);
        foreach (var k in steps) Step(k);
        Frames(2);
        Assert.False(f.is_floating);
        Assert.True(g.Hero.mySlot == g[x, y], where);
        Assert.Same(g.Hero, g.Hero.mySlot!.myContenido);
        Assert.Equal(0f, g.Hero.Transform.Position.Z);
        Assert.Equal(0, g.Line.movement_block_count);
        // The visual has to be the flower's child again with its petals showing, ready for another
        // float.
        Assert.Same(f.Transform, f.floating_visual!.Parent);
        Assert.Equal(3, PetalsShown(f));
    }

    [Fact]
    public void Over_an_occupied_cell_the_petals_come_back_and_she_floats_on()
    {
        var g = Room("..B", "H..");
        var f = Flower();
        Frame();
        f.Interact();
        Step(Key.RightArrow);
        Assert.Equal(2, PetalsShown(f));
        Step(Key.RightArrow);
        Step(Key.UpArrow);
        Frames(2);
        Assert.True(f.is_floating);
        // The third step ended over the box on (2, 0), so the count starts again at 0 and buys
        // three more steps: (1, 0), (1, -1) and (0, -1), the cell she left empty when she took
        // off.
        Assert.Equal(0, f.current_moves);
        Assert.Equal(3, PetalsShown(f));
        Step(Key.LeftArrow);
        Step(Key.DownArrow);
        Step(Key.LeftArrow);
        Frames(2);
        Assert.False(f.is_floating);
        Assert.Same(g[0, -1], g.Hero!.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Diagonal_input_does_not_step_and_each_step_waits_for_the_last()
    {
        var g = Room("...", "H..", "...");
        var f = Flower();
        Frame();
        f.Interact();
        _script.KeyDown(Key.RightArrow).KeyDown(Key.UpArrow);
        Frames(20);
        _script.KeyUp(Key.RightArrow).KeyUp(Key.UpArrow);
        Frames(2);
        Assert.Equal(0, f.current_moves);
        Assert.Equal(new Vector3(0, -1, -3), g.Hero!.Transform.Position);
        // held for two frames, the step runs once: the next waits for this one's end, then for input again
        _script.Hold(Key.RightArrow, 3);
        Frames(3);
        Assert.Equal(1, f.current_moves);
    }

    [Fact]
    public void A_flower_switched_off_mid_float_gives_input_back_and_puts_her_on_her_cell()
    {
        var g = Room("...", "H..");
        var f = Flower();
        Frame();
        f.Interact();
        Step(Key.RightArrow);
        // She hovers over the empty (1, -1) here, yet a broken-off float puts her back where it
        // began and not on the cell below her. No frame runs before the checks, so this happens
        // within the switch-off.
        f.SceneObject.SetActive(false);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Same(g[0, -1], g.Hero!.mySlot);
        Assert.Same(g.Hero, g[0, -1].myContenido);
    }

    [Fact]
    public void Free_float_hops_once_per_vertical_press_and_moves_sideways_between_hops()
    {
        var g = Room("H..");
        _script = new ScriptedInput(Host.GetSystem<InputSystem>());
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        var body = new SceneObject("floater").Transform;
        var ethereal = new SceneObject("Free float").AddComponent<Ethereal>();
        ethereal.personaje = body;
        Assert.Equal(1, g.Line.movement_block_count);
        _script.KeyDown(Key.UpArrow);
        Frames(40);
        // One hop is two units high, and 40 frames are more than it needs, so the height has
        // settled by now.
        Assert.Equal(2f, body.Position.Y, 3);
        // still held: no second hop; sideways input waits for the release too
        _script.KeyDown(Key.RightArrow);
        Frames(30);
        Assert.Equal(2f, body.Position.Y, 3);
        Assert.Equal(0f, body.Position.X, 3);
        _script.KeyUp(Key.UpArrow);
        Frames(31);
        // The window of a tenth either side leaves room for a few frames more or less.
        Assert.InRange(body.Position.X, 0.9f, 1.1f); // two units a second for half a second
        _script.KeyUp(Key.RightArrow).KeyDown(Key.DownArrow);
        Frames(40);
        Assert.Equal(0f, body.Position.Y, 3);
        // The block is held from the moment the component is added until it is disabled; hops and
        // glides in between do not change it.
        ethereal.Enabled = false;
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Theory]
    [InlineData("", "names no scene")]
    [InlineData("scenes/nowhere.json", "cannot load")]
    public void The_free_float_door_holds_input_only_while_it_loads_and_says_what_it_cannot_load(string scene, string error)
    {
        var g = Room("H..");
        var door = new SceneObject("Free-float door").AddComponent<EtherealInterface>();
        door.scene = scene;
        Frame();
        door.StartEthereal();
        // Looked at before a frame runs, so the hold must be in place when StartEthereal returns.
        // The wait below then lets the failed load give it back.
        if (scene.Length > 0) Assert.Equal(1, g.Line.movement_block_count);
        Seconds(1.2f);
        Assert.False(door.Loading);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Single(LogSink.Messages(LogLevel.Error), m => m.Contains(error) && m.Contains("Free-float door"));
    }
}
