using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Shell.Flow;

/// <summary>
/// Repairs a start position: a marker (with a collider, on layer 23) where the hero may stand without a cell.
/// <see cref="Fix"/> puts her and the listed contents on their cells' positions.
/// </summary>
public sealed class AreaPosFix : Component
{
    public const int Layer = 23;

    [Serializable]
    public sealed class content_slot
    {
        public Slot? slot;
        public Contenido? contenido;
    }

    public Slot? yorna_slot;
    public List<content_slot> others = new();

    protected override void OnCreate() => SceneObject.Layer = Layer;

    /// <summary>Moves the hero onto <see cref="yorna_slot"/> and each listed content onto its cell; returns the hero's cell.</summary>
    public Slot? Fix()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (hero.IsAlive() && yorna_slot.IsAlive()) hero.Transform.Position = yorna_slot.Transform.Position;
        foreach (var pair in others)
            if (pair.contenido.IsAlive() && pair.slot.IsAlive()) pair.contenido.Transform.Position = pair.slot.Transform.Position;
        return yorna_slot.IsAlive() ? yorna_slot : null;
    }
}
