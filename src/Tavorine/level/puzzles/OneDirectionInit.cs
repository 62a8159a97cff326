using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>A one-way arrow lying on a cell: it closes sides of that cell to arriving contents.</summary>
public sealed class OneDirectionInit : Component
{
    /// <summary>Opens the cell under the arrow again and switches the arrow off.</summary>
    public void DisableOneDirection()
    {
        var slot = SlotUtils.GetSlot(Transform.Position);
        if (slot != null)
        {
            slot.blocked_direction.right = slot.blocked_direction.left = false;
            slot.blocked_direction.up = slot.blocked_direction.down = false;
            slot.ids_to_check_direction = new List<string>();
        }
        SceneObject.SetActive(false);
    }
}
