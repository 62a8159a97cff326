namespace Engine.Animation;

/// <summary>When the playhead reaches frame <see cref="Frame"/>, the child at <see cref="Child"/> (a path below the animator's object) is switched on or off.</summary>
public class ChildActivationKey
{
    public ChildActivationKey() { }

    public ChildActivationKey(int frame, string child, bool active)
    {
        Frame = frame;
        Child = child;
        Active = active;
    }

    public int Frame { get; set; }
    public string Child { get; set; } = "";
    public bool Active { get; set; }
}
