using Engine.Core;
using Engine.Scenes;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>
/// The follow bird's piece of its object's saved entry: the index of its next stretch and the name of its path
/// object, "2&amp;BirdPath" ("none" for a bird without a path). Loading puts the bird back where that progress
/// left it, before the contents take their cells.
/// </summary>
public sealed class BirdSaveProperties : CustomPropertiesToSave
{
    private FollowBird? Bird => GetComponent<FollowBird>();

    public override string Save()
    {
        var bird = Bird;
        if (bird == null || bird.path_parent == null) return SaveStrings.None;
        return SaveStrings.Int(bird.current_index) + SaveStrings.CustomSeparator + bird.path_parent.SceneObject.Name;
    }

    public override void Check(string saved_data) => Read(saved_data);

    /// <summary>
    /// Restores the index and the path, moves the bird under its path's room, and puts it on the perch of its next
    /// stretch, or on the last point of the path once it is flown (-1: only moved under the room).
    /// </summary>
    public override void Load(string saved_data)
    {
        var bird = Bird;
        var (index, path) = Read(saved_data);
        if (bird == null || path == null) return;
        bird.current_index = index;
        bird.path_parent = path;
        var room = path.SceneObject.GetComponentInParent<Area>();
        if (room != null && room.other != null) Transform.SetParent(room.other, keepWorld: true);
        // a path without stretches has no perch to go back to
        if (index < 0 || path.ChildCount == 0) return;
        Transform.Position = index < path.ChildCount ? path.GetChild(index).Position : bird.LastPoint(index - 1);
    }

    /// <summary>The index and path a piece names; throws naming what is wrong, changing nothing.</summary>
    private (int Index, Transform? Path) Read(string saved_data)
    {
        if (saved_data == SaveStrings.None) return (0, null);
        var pieces = saved_data.Split(SaveStrings.CustomSeparator);
        if (pieces.Length != 2 || pieces[1].Trim().Length == 0)
            throw new FormatException($"The bird's saved piece '{saved_data}' is no stretch index and path name; the bird is left as it is.");
        int index = SaveStrings.ParseInt(pieces[0], "The bird's stretch index");
        var found = SceneQuery.FindByName(pieces[1]);
        if (found == null)
            throw new InvalidOperationException($"The bird's path '{pieces[1]}' was not found among the active objects; the bird is left as it is.");
        var path = found.Transform;
        if (index < -1 || index > path.ChildCount)
            throw new FormatException($"The bird's stretch index {index} does not fit its path '{pieces[1]}' of {path.ChildCount} stretches; the bird is left as it is.");
        return (index, path);
    }
}
