using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Holds one count of the grid's movement blocker while enabled, so the hero cannot move.</summary>
public sealed class BlockYornaOnEnable : Component
{
    private SlotLine? _held;

    protected override void OnEnable()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive()) return;
        line.AddMovementBlocker();
        _held = line;
    }

    protected override void OnDisable()
    {
        // the count goes back to the grid that took it, even when another has come since
        if (_held.IsAlive()) _held.RemoveMovementBlocker();
        _held = null;
    }
}
