namespace Tavorine.Persistence;

/// <summary>What a save blob's name says: its kind, its slot (not for settings) and its scene (scene records only).</summary>
public readonly record struct SaveBlobName(SaveManager2.SaveDataType Kind, int Slot, int SceneIndex);
