using System.Numerics;
using Engine.Core;
using Tavorine.Shell.Input;

namespace Tavorine.Tests.Input;

/// <summary>Reads the facade's flags each frame between its refresh and the grid's update, as the grid does.</summary>
[ExecutionOrder(-75)]
public sealed class FacadeProbe : Component
{
    public readonly List<Vector2> Directions = new();
    public readonly List<(bool Down, bool Held, bool Up)> Interact = new();
    public readonly List<bool> MenuDown = new();

    protected override void OnFrame()
    {
        var f = MyPlayerInput.instance!;
        Directions.Add(f.direction);
        Interact.Add((f.action_a_down, f.action_a, f.action_a_up));
        MenuDown.Add(f.menu_down);
    }

    public void Clear()
    {
        Directions.Clear();
        Interact.Clear();
        MenuDown.Clear();
    }

    /// <summary>Frames in which the grid saw a direction, with the direction.</summary>
    public IEnumerable<Vector2> Moves => Directions.Where(d => d != Vector2.Zero);
}
