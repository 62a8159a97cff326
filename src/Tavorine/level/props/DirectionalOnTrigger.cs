using Engine.Core;
using Engine.Events;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A trigger zone on the grid that may take a move input for itself. Only what the grid's input pass calls is
/// here so far: the watched directions and the zone's event.
/// </summary>
public class DirectionalOnTrigger : Component
{
    public Direccion checkDir;
    public EventList onTrigger = new();

    /// <summary>Runs the zone's event for a watched direction; true when it acted, so the hero does not move.</summary>
    public virtual bool Execute()
    {
        onTrigger.Invoke();
        return true;
    }
}
