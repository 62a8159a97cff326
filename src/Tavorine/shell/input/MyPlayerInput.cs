using System.Numerics;
using Engine.Core;

namespace Tavorine.Shell.Input;

/// <summary>The input facade: this frame's direction and button flags, read by the grid and the interaction prompt.</summary>
[ExecutionOrder(-100)]
public sealed class MyPlayerInput : Component
{
    public static MyPlayerInput? instance;

    public Vector2 direction;
    public bool action_a_down;
    public bool action_a;
    public bool action_a_up;
    public bool action_b_down;
    public bool action_b;
    public bool action_b_up;
    public bool isGamepad;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
