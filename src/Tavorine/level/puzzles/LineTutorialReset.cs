using Engine.Core;

namespace Tavorine.Level.Puzzles;

/// <summary>Puts the tutorial's chain back to its starting shape each time it is enabled.</summary>
public sealed class LineTutorialReset : Component
{
    public ReturnLine? line_controller;
    public Transform? handle_to_move;
    public Transform? point_parent;
    public Transform? move_handle_here;
    public Transform? point1;
    public Transform? point2;

    protected override void OnEnable()
    {
        if (handle_to_move != null && move_handle_here != null) handle_to_move.Position = move_handle_here.Position;
        if (point_parent != null)
        {
            for (int i = point_parent.ChildCount - 1; i >= 1; i--)
            {
                var old = point_parent.GetChild(i).SceneObject;
                // out of the hierarchy at once: the chain is rebuilt from the children in this same call
                old.Transform.SetParent(null);
                SceneObject.Destroy(old);
            }
            MakePoint("p1", point1);
            MakePoint("p2", point2);
        }
        line_controller?.SetTutorial();
    }

    private void MakePoint(string name, Transform? at)
    {
        var p = new SceneObject(name, SceneObject.Scene ?? point_parent!.SceneObject.Scene!);
        p.Transform.SetParent(point_parent, keepWorld: false);
        if (at != null) p.Transform.Position = at.Position;
    }
}
