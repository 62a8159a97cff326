using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A scripted teleport: each record moves a content (or the hero) to a cell. Fast travel reads only the first
/// record's cell, where the hero arrives at a travel spot, and runs <see cref="OnMoveComplete"/> once she stands there.
/// </summary>
public sealed class DiscreteMove : Component
{
    public sealed class move_data
    {
        public bool is_yorna;
        public Contenido? contenido;
        public Slot? target_slot;
        public bool just_hide;
    }

    public List<move_data> my_data = new();
    public EventList OnMoveComplete = new();

    /// <summary>The first record's cell; none when there is no record or it names no cell.</summary>
    public Slot? FirstTarget => my_data.Count > 0 && my_data[0].target_slot.IsAlive() ? my_data[0].target_slot : null;
}
