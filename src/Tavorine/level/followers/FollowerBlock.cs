using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Followers;

/// <summary>A block that stands on its cell while the party has a follower and leaves the grid while it has none.</summary>
public sealed class FollowerBlock : Component
{
    public Contenido? block;
    public FollowerArea? follower_area;

    public void CheckBlock()
    {
        if (!SceneObject.ActiveInHierarchy || !block.IsAlive()) return;
        follower_area ??= FollowerArea.Instance;
        if (!follower_area.IsAlive()) return;
        var c = SlotUtils.GetSlot(block.Transform.Position);
        if (c == null) return;
        if (follower_area.all_followers.Count > 0)
        {
            if (!c.myContenido.IsAlive()) block.PlaceHere(c);
        }
        else if (c.myContenido == block) block.DisableObject();
    }
}
