namespace Engine.Animation;

/// <summary>
/// At <see cref="Time"/> seconds into a clip, calls the public operation <see cref="Operation"/> on the
/// components of the animator's object, passing <see cref="Argument"/> (a string, int or float) to an
/// operation that takes one, or calling a parameterless one.
/// </summary>
public class ClipEvent
{
    public ClipEvent() { }

    public ClipEvent(float time, string operation, object? argument = null)
    {
        Time = time;
        Operation = operation;
        Argument = argument;
    }

    public float Time { get; set; }
    public string Operation { get; set; } = "";
    public object? Argument { get; set; }
}
