using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A floor device used from its own cell: each use moves the contents of its four neighbour cells one place
/// round the ring (up to right, right to down, down to left, left to up). An empty place travels round like a content.
/// </summary>
public sealed class RotatorInteraction : SimpleInteraction
{
    public Slot? slot_top, slot_right, slot_bottom, slot_left;
    public List<Slot> slots = new();
    public bool init;

    private readonly List<Contenido?> _carried = new();
    private bool _bound;

    protected override void OnFirstFrame()
    {
        same_tile = true;
        if (_bound) return;
        _bound = true;
        OnInteraction.AddListener(Interaction);
    }

    public void Interaction()
    {
        if (!init)
        {
            init = true;
            var p = Transform.Position;
            slot_top ??= Add(SlotUtils.GetSlot(p + MathX.Up));
            slot_right ??= Add(SlotUtils.GetSlot(p + MathX.Right));
            slot_bottom ??= Add(SlotUtils.GetSlot(p + MathX.Down));
            slot_left ??= Add(SlotUtils.GetSlot(p + MathX.Left));
        }
        if (slots.Count == 0) return;
        _carried.Clear();
        foreach (var s in slots)
        {
            _carried.Add(s.myContenido.IsAlive() ? s.myContenido : null);
            s.myContenido = null;
        }
        for (int i = 0; i < slots.Count; i++)
        {
            var c = _carried[(i + slots.Count - 1) % slots.Count];
            if (c != null) slots[i].AsignarContenido(c);
        }
    }

    private Slot? Add(Slot? s)
    {
        if (s != null) slots.Add(s);
        return s;
    }
}
