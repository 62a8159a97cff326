namespace Engine.Rendering;

/// <summary>A sprite definition file that cannot be read; the message names the file and the sprite.</summary>
public sealed class SpriteDefinitionException : Exception
{
    public SpriteDefinitionException(string message, Exception? inner = null) : base(message, inner) { }
}
