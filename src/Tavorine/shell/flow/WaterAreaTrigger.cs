using Engine.Core;

namespace Tavorine.Shell.Flow;

/// <summary>A water passage's trigger: it tells the raft which area the water leads into.</summary>
public sealed class WaterAreaTrigger : Component
{
    public const int Layer = 8;

    public Area? myArea;

    protected override void OnFirstFrame()
    {
        SceneObject.Layer = Layer;
        // a zone may name its area itself: one kept outside the area stays queryable while the area is away
        if (!myArea.IsAlive()) myArea = Transform.Parent?.SceneObject.GetComponent<Area>();
    }
}
