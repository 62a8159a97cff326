namespace Engine.Scenes;

/// <summary>A scene, template, asset or build-list file that cannot be read. The message names the file and the object.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string message, Exception? inner = null) : base(message, inner)
    {
        File = file;
    }

    /// <summary>The file, relative to the content root ("scenes/level2.json").</summary>
    public string File { get; }
}
