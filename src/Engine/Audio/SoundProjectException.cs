namespace Engine.Audio;

/// <summary>A sound project file that cannot be used; the message names the file and the object at fault.</summary>
public sealed class SoundProjectException : Exception
{
    public SoundProjectException(string file, string objectName, string problem)
        : base($"{file}: {objectName}: {problem}")
    {
        File = file;
        ObjectName = objectName;
    }

    public string File { get; }
    public string ObjectName { get; }
}
