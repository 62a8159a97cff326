using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>The full-screen cover. Covers nest by ignoring: covering while covered, or uncovering while not, does nothing.</summary>
public sealed class Transition : Component
{
    public static Transition? instance;

    /// <summary>The screen is covered, or a cover is on its way.</summary>
    public bool transition_running;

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

    public void StartLocalTransition(float duration, bool directional)
    {
        _ = duration; _ = directional;
        transition_running = true;
    }

    public void EndLocalTransition(float duration, bool directional)
    {
        _ = duration; _ = directional;
        transition_running = false;
    }

    internal static void ResetStatics() => instance = null;
}
