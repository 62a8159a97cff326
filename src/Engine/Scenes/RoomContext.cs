using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>What a room builder gets: the parsed room block and ways to create objects the rest of the file can reference.</summary>
public sealed class RoomContext
{
    private readonly ObjectReader _reader;

    internal RoomContext(ObjectReader reader, string id, string? kind, Transform? parent, Vector3 origin,
        IReadOnlyList<string> rows, IReadOnlyList<RoomCell> cells, JsonElement data)
    {
        _reader = reader;
        RoomId = id;
        Kind = kind;
        Parent = parent;
        Origin = origin;
        Rows = rows;
        Cells = cells;
        Data = data;
    }

    /// <summary>
    /// How many cells a step of a spread load builds (or sets up) before the frame goes on: a room of 128 x 128
    /// cells loads in a few dozen frames of bounded work behind the loading bar instead of one long frame.
    /// </summary>
    public const int CellsPerStep = 2048;

    private LoadContext Ctx => _reader.Context;

    public string File => Ctx.File;
    public string RoomId { get; }
    public string? Kind { get; }

    /// <summary>The object named by the block's "parent", or null for the scene's root.</summary>
    public Transform? Parent { get; }

    public Vector3 Origin { get; }
    public IReadOnlyList<string> Rows { get; }

    /// <summary>Every non-space character, row by row from the top, left to right.</summary>
    public IReadOnlyList<RoomCell> Cells { get; }

    /// <summary>The room block itself, for keys of the builder's own.</summary>
    public JsonElement Data { get; }

    /// <summary>Copies a template to a position under the room's parent (or <paramref name="parent"/>); name and id default to <paramref name="id"/>.</summary>
    public SceneObject Instantiate(string templatePath, Vector3 localPosition, string id, string? name = null, Transform? parent = null)
    {
        var (copy, _, _) = _reader.InstantiateTemplate(templatePath, parent ?? Parent, id, id);
        copy.Transform.LocalPosition = localPosition;
        copy.Name = name ?? id;
        return copy;
    }

    /// <summary>An empty object at a position under the room's parent (or <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string id, Vector3 localPosition, string? name = null, Transform? parent = null)
    {
        var obj = new SceneObject(name ?? id, Ctx.Scene);
        var p = parent ?? Parent;
        if (p != null) obj.Transform.SetParent(p, keepWorld: false);
        else Ctx.CreatedRoots.Add(obj);
        obj.Transform.LocalPosition = localPosition;
        Ctx.RegisterId(id, obj);
        return obj;
    }

    /// <summary>Runs <paramref name="action"/> once every object of the file exists and its fields are bound (set-up passes of a builder).</summary>
    public void Later(Action action) => Ctx.Later(action);

    /// <summary>As <see cref="Later(Action)"/>, for a pass over <paramref name="cells"/> cells: a spread load gives it its share of a step.</summary>
    public void Later(Action action, int cells) => Ctx.Later(action, cells);

    /// <summary>Gives an object made by the builder an id that references in the file can use.</summary>
    public void Register(string id, SceneObject obj) => Ctx.RegisterId(id, obj);

    /// <summary>Sets a component's fields from JSON once every object of the file exists (so "@id" may point anywhere in it).</summary>
    public void BindFieldsLater(Component component, JsonElement fields, string objectId)
    {
        var bind = new BindCtx(Ctx, $"{Ctx.File}: object '{objectId}', component {component.GetType().Name}");
        Ctx.Later(() => FieldBinder.BindFields(component, fields, bind));
    }

    /// <summary>The legend entry of a cell read as template paths: "templates/floor" or ["templates/floor", "templates/box"].</summary>
    public IReadOnlyList<string> TemplatesOf(RoomCell cell)
    {
        var v = cell.Legend;
        if (v.ValueKind == JsonValueKind.String) return new[] { v.GetString()! };
        if (v.ValueKind == JsonValueKind.Array && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            return v.EnumerateArray().Select(e => e.GetString()!).ToArray();
        throw Error($"legend '{cell.Symbol}' must be a template path or an array of them, got {FieldBinder.Describe(v)}");
    }

    public ContentException Error(string message) => Ctx.Error($"room '{RoomId}': {message}");

    public ContentException Error(RoomCell cell, string message) =>
        Ctx.Error($"room '{RoomId}', row {cell.Row}, column {cell.Column}: {message}");
}
