using Engine.Core;
using Engine.Scenes;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>Lets event lists of any scene take and give back the grid's movement blocker.</summary>
public sealed class BlockInputSO : DataAsset
{
    public void AddBlock() => Line()?.AddMovementBlocker();

    public void RemoveBlock() => Line()?.RemoveMovementBlocker();

    public void RemoveAnyBlock() => Line()?.ResetMovementBlocker();

    private static SlotLine? Line() => SlotLine.instance.IsAlive() ? SlotLine.instance : null;
}
