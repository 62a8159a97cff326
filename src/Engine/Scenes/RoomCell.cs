using System.Numerics;
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>
/// One non-space character of a room's rows: where it sits (row 0 is the top row), its place under the room's
/// parent, the id the room gives it ("r1(3,4)" for column 3, row 4) and its legend entry.
/// </summary>
public readonly record struct RoomCell(char Symbol, int Row, int Column, Vector3 LocalPosition, string Id, JsonElement Legend);
