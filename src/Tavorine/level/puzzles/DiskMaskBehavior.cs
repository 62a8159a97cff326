using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// On a content that rides a disk: drawn inside the disk's sprite mask while it stands on one of the disk's cells,
/// and freely while it slides out of it or stands elsewhere.
/// </summary>
public sealed class DiskMaskBehavior : Component
{
    public Contenido? myContenido;
    public List<Slot> slot_group = new();

    private SlotLine.Movement? _onStart;
    private SlotLine.MovementEnd? _onEnd;

    private Contenido? Content => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable()
    {
        SlotLine.OnMovementStart += _onStart ??= CheckBefore;
        SlotLine.OnMovementEnd_SecondEndPass += _onEnd ??= Check;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= _onStart;
        SlotLine.OnMovementEnd_SecondEndPass -= _onEnd;
    }

    /// <summary>The slide's start: a content about to leave the disk's cells stops being clipped by the mask.</summary>
    public void CheckBefore(Vector3 dir)
    {
        var c = Content;
        var cell = c.IsAlive() ? c.mySlot : null;
        if (!cell.IsAlive() || !cell.on_movement_list) return;
        var next = cell.GetSlot(dir);
        if (next == null || !slot_group.Contains(next)) Set(c!, SpriteMaskInteraction.None);
    }

    /// <summary>The second end pass: inside the mask on the disk's cells, unclipped elsewhere.</summary>
    public void Check()
    {
        var c = Content;
        if (!c.IsAlive()) return;
        var cell = c.mySlot;
        Set(c, cell.IsAlive() && slot_group.Contains(cell) ? SpriteMaskInteraction.VisibleInsideMask : SpriteMaskInteraction.None);
    }

    private static void Set(Contenido c, SpriteMaskInteraction mode)
    {
        if (c.rendererContenido != null) c.rendererContenido.MaskInteraction = mode;
    }
}
