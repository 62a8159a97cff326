using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Two objects that take turns being shown, every <see cref="delay"/> seconds (a blinking sign).</summary>
public sealed class AltOnOff : Component
{
    public SceneObject? on;
    public SceneObject? off;
    public float delay = 0.25f;
    public float time;
    public bool flag = true;

    protected override void OnFrame()
    {
        if (time > delay)
        {
            if (on.IsAlive()) on.SetActive(!flag);
            if (off.IsAlive()) off.SetActive(flag);
            flag = !flag;
            time = 0f;
        }
        else time += EngineHost.Current.DeltaTime;
    }
}
