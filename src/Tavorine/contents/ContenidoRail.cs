using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>The cells a content may move onto; the grid refuses a move that would carry it anywhere else.</summary>
public sealed class ContenidoRail : Component
{
    public Transform? parent_check;
    public List<Slot> movement_options = new();

    protected override void OnCreate()
    {
        if (parent_check == null) return;
        movement_options = new List<Slot>();
        foreach (var child in parent_check.Children)
        {
            var s = SlotUtils.GetSlot(child.Position);
            if (s != null) movement_options.Add(s);
        }
    }
}
