using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Persistence;

/// <summary>
/// Saves a grid cell: its active flag, optionally its position, and "T;H;S": the registry index of its tile's
/// set, whether it is a hole, and whether that hole casts no shadow. Loading only writes the flags; the cell shows
/// them at its area's next set-up. A tile of another set than the cell's takes that set's look at once.
/// </summary>
public sealed class SlotSaver : Saveable
{
    public const string MissingTileSetError = "MAKE SURE THE MAIN TILE OBJECT HAS BEEN UPDATED WITH ALL THE NEW TILESETS!";

    public bool save_position;
    private Slot? mySlot;

    protected override void OnCreate() => mySlot = GetComponent<Slot>();

    public override SaveManager2.SavedData.ObjectData SaveData()
    {
        var entry = new SaveManager2.SavedData.ObjectData
        {
            uniqueId = GetId(),
            is_active = SceneObject.ActiveSelf,
            generalData = "",
        };
        if (save_position)
        {
            var p = Transform.Position;
            (entry.pos_x, entry.pos_y, entry.pos_z) = (p.X, p.Y, p.Z);
        }
        if (mySlot.IsAlive())
        {
            var set = mySlot.GetTile()?.tileSet
                ?? throw new InvalidOperationException($"Cell '{SceneObject.Path}' has no tile with a tile set to save.");
            string t = SaveStrings.Int(set.array_index);
            string h = SaveStrings.Bool(mySlot.force_hidden || mySlot.completely_hidden);
            string s = SaveStrings.Bool(mySlot.hidden_no_shadow);
            entry.generalData = t + ";" + h + ";" + s;
            if (debug) Log.Info($"{(entry.is_active ? "active" : "not active")} {t} {h} {s}", SceneObject);
        }
        return entry;
    }

    public override void LoadData(SaveManager2.SavedData.ObjectData data)
    {
        if (!mySlot.IsAlive()) mySlot = GetComponent<Slot>();
        if (mySlot == null) return;
        SceneObject.SetActive(data.is_active);
        var pieces = SaveStrings.Split(data.generalData);
        if (save_position && (data.pos_x != 0f || data.pos_y != 0f))
            Transform.Position = new Vector3(data.pos_x, data.pos_y, data.pos_z);
        if (pieces.Length < 3) return;

        try
        {
            int index = SaveStrings.ParseInt(pieces[0], "The tile set index");
            var tile = mySlot.GetTile() ?? throw new InvalidOperationException("the cell has no tile");
            var registry = TileMasterSO.Instance ?? throw new InvalidOperationException("there is no tile-set registry");
            if (index < 0 || index >= registry.tile_sets.Count)
                throw new ArgumentOutOfRangeException(nameof(data), $"tile set {index} is not in the registry");
            tile.TakeSet(registry.tile_sets[index], mySlot.GetTileSet());
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentOutOfRangeException)
        {
            Log.Error(MissingTileSetError, SceneObject);
        }

        mySlot.force_hidden = SaveStrings.ParseBool(pieces[1], "The hole flag");
        mySlot.hidden_no_shadow = SaveStrings.ParseBool(pieces[2], "The shadow flag");
        if (debug) Log.Info($"{(data.is_active ? "active" : "not active")} {pieces[0]} {pieces[1]} {pieces[2]}", SceneObject);
    }
}
