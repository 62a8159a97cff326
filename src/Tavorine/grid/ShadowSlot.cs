using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Grid;

/// <summary>Holds a cell and a sprite for scene events; no grid behaviour of its own.</summary>
public sealed class ShadowSlot : Component
{
    public Slot? slot;
    public SpriteRenderer? myRenderer;

    protected override void OnFirstFrame() => myRenderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += ClearAfterMovement;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= ClearAfterMovement;

    public void SetSlot(Slot newSlot) => slot = newSlot;

    public void Clear()
    {
        slot = null;
        if (myRenderer != null) myRenderer.Sprite = null;
    }

    public void ClearAfterMovement() { }
}
