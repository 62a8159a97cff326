using System.Numerics;
using Engine.Core;

namespace Tavorine.Persistence;

/// <summary>
/// Saves any object: its active flag only, or also its position, its rotation and its custom properties
/// ("C;", "none;" without custom properties).
/// </summary>
public sealed class GameObjectSaver : Saveable
{
    public bool only_active_state;

    public override SaveManager2.SavedData.ObjectData SaveData()
    {
        if (debug) Log.Info("this gameobject is being saved as: " + (SceneObject.ActiveSelf ? "active" : "not active"), SceneObject);
        var entry = new SaveManager2.SavedData.ObjectData
        {
            uniqueId = GetId(),
            is_active = SceneObject.ActiveSelf,
            generalData = "",
        };
        if (only_active_state) return entry;
        var p = Transform.Position;
        (entry.pos_x, entry.pos_y, entry.pos_z) = (p.X, p.Y, p.Z);
        // the engine turns objects about z only
        entry.euler_z = Transform.Rotation;
        entry.generalData = CustomPropertiesPiece() + ";";
        return entry;
    }

    public override void LoadData(SaveManager2.SavedData.ObjectData data)
    {
        if (debug) Log.Info("this gameobject is being loaded as: " + (data.is_active ? "active" : "not active"), SceneObject);
        var custom = only_active_state ? null : GetComponent<CustomPropertiesToSave>();
        string piece = SaveStrings.Split(data.generalData)[0];
        // asked first, so a piece that does not read leaves the object as it is
        if (custom != null) custom.Check(piece);
        SceneObject.SetActive(data.is_active);
        if (only_active_state) return;
        Transform.Position = new Vector3(data.pos_x, data.pos_y, data.pos_z);
        Transform.Rotation = data.euler_z;
        if (custom != null) custom.Load(piece);
    }
}
