using Engine.Core;

namespace Tavorine.Shell.Input;

/// <summary>Gamepad rumble. Counts the requests until the motors are driven.</summary>
public sealed class RumbleControl : Component
{
    public static RumbleControl? instance;

    public int loop_count;
    public int combination_count;
    public int bump_count;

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

    public void Loop() => loop_count++;

    public void Combination() => combination_count++;

    public void Bump() => bump_count++;

    internal static void ResetStatics() => instance = null;
}
