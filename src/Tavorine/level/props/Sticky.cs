using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Props;

/// <summary>Goo on a cell that holds the content standing on it for a few pushes.</summary>
public sealed class Sticky : Component
{
    public int hit_count;
    public int max_hit_count = 3;
    public bool never_release;
    public bool holding = true;
    public EventList OnBump = new();

    public void Hit()
    {
        hit_count++;
        if (hit_count < max_hit_count) OnBump.Invoke();
    }

    public void Release()
    {
        if (never_release) return;
        holding = false;
        hit_count = 0;
        SceneObject.SetActive(false);
    }
}
