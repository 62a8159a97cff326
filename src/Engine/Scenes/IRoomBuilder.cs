namespace Engine.Scenes;

/// <summary>
/// Turns a room block of a scene file into objects. The default builder places the legend's templates; other
/// layers register builders for a room "kind" (the grid builds cells with tiles and contents).
/// </summary>
public interface IRoomBuilder
{
    /// <summary>Keys of the room block this builder reads beyond id, kind, parent, origin, rows and legend.</summary>
    IReadOnlyCollection<string> ExtraKeys => Array.Empty<string>();

    void Build(RoomContext room);

    /// <summary>
    /// The build cut into steps for a load spread over frames: each step does at most about
    /// <see cref="RoomContext.CellsPerStep"/> cells' work and yields how many cells it did. A builder that does
    /// not cut its work builds in one step.
    /// </summary>
    IEnumerable<int> BuildSteps(RoomContext room) => RoomBuilders.OneStep(this, room);
}
