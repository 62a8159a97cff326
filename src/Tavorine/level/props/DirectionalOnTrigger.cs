using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A trigger zone on the grid that may take a move input for itself: while a character stands in it, a press in
/// one of the watched directions runs the zone's event instead of a move.
/// </summary>
public class DirectionalOnTrigger : Component, ITriggerReceiver
{
    public Direccion checkDir;
    public EventList onTrigger = new();

    /// <summary>Runs the zone's event for a watched direction; true when it acted, so the hero does not move.</summary>
    public virtual bool Execute()
    {
        onTrigger.Invoke();
        return true;
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && IsCharacter(other)) line!.current_directional_trigger = this;
    }

    public void OnTriggerExit(TriggerContact other)
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && line!.current_directional_trigger == this && other.Collider.IsAlive() && IsCharacter(other))
            line.current_directional_trigger = null;
    }

    private static bool IsCharacter(TriggerContact other) =>
        other.SceneObject.GetComponent<Contenido>() is { contenido_tag: Contenido.HeroTag };
}
