namespace Engine.Scenes;

/// <summary>
/// Places every template of a cell's legend entry at the cell. The first object takes the cell's id and name
/// ("r1(3,4)"), the next ones "r1(3,4)#2", "r1(3,4)#3", so other objects can reference them.
/// </summary>
internal sealed class DefaultRoomBuilder : IRoomBuilder
{
    public void Build(RoomContext room)
    {
        foreach (var _ in BuildSteps(room)) { }
    }

    public IEnumerable<int> BuildSteps(RoomContext room)
    {
        foreach (var cell in room.Cells)
        {
            var templates = room.TemplatesOf(cell);
            for (int i = 0; i < templates.Count; i++)
            {
                var id = i == 0 ? cell.Id : $"{cell.Id}#{i + 1}";
                room.Instantiate(templates[i], cell.LocalPosition, id);
            }
            yield return 1;
        }
    }
}
