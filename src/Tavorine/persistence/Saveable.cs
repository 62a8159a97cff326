using Engine.Core;

namespace Tavorine.Persistence;

/// <summary>
/// The save component of a scene object: it gives the save manager one entry of its scene's record and takes it
/// back on loading. The entry is keyed by the <see cref="UniqueID"/> on the same object.
/// </summary>
public abstract class Saveable : Component
{
    /// <summary>Logs what is saved and loaded.</summary>
    public bool debug;

    /// <summary>Applies an entry made by <see cref="SaveData"/>. May throw on a string it cannot read.</summary>
    public abstract void LoadData(SaveManager2.SavedData.ObjectData data);

    public abstract SaveManager2.SavedData.ObjectData SaveData();

    /// <summary>The entry of the old local save manager; the savers of today do not make one.</summary>
    public virtual SaveManager.GameSavedData.ObjectData1 SaveData1() =>
        throw new NotImplementedException($"{GetType().Name} has no entry for the old local saves.");

    /// <summary>Applies an entry of the old local save manager; the savers of today do not take one.</summary>
    public virtual void LoadData1(SaveManager.GameSavedData.ObjectData1 data) =>
        throw new NotImplementedException($"{GetType().Name} takes no entry of the old local saves.");

    /// <summary>The id of the object's <see cref="UniqueID"/>; an object without one cannot be saved.</summary>
    public string? GetId()
    {
        var id = GetComponent<UniqueID>();
        if (id == null) throw new InvalidOperationException($"'{SceneObject.Path}' has a {GetType().Name} but no UniqueID.");
        return id.uniqueId;
    }

    /// <summary>Editor tool: gives the object a <see cref="UniqueID"/> when it has none.</summary>
    public void AddUniqueID()
    {
        if (GetComponent<UniqueID>() == null) AddComponent<UniqueID>();
    }

    /// <summary>The saved piece of the object's custom properties, or "none" without them.</summary>
    protected string CustomPropertiesPiece()
    {
        var custom = GetComponent<CustomPropertiesToSave>();
        return custom != null ? custom.Save() : SaveStrings.None;
    }
}
