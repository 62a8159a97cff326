using Engine.Core;

namespace Tavorine.Story;

/// <summary>Where a story object lives, for messages about its authored data: the scene file and the object.</summary>
public static class StoryErrors
{
    public static string Where(Component c)
    {
        var file = c.SceneObject.Scene?.Path;
        return string.IsNullOrEmpty(file) ? $"object '{c.SceneObject.Path}'" : $"{file}: object '{c.SceneObject.Path}'";
    }
}
