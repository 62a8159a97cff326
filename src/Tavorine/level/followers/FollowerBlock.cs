using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Followers;

/// <summary>A block that stands on its cell while the party has a follower and leaves the grid while it has none.</summary>
public sealed class FollowerBlock : Component
{
    public Contenido? block;
    public FollowerArea? follower_area;

    private Area.AreaChange? _area;

    // the party also changes without a resting place (a loaded game, a room left): the block looks for itself
    // whenever an area is entered too
    protected override void OnEnable() => Area.OnAreaChange += _area ??= (_, _) => CheckBlock();

    protected override void OnDisable() => Area.OnAreaChange -= _area;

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
