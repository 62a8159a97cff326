using Engine.Input;

namespace Tavorine.Persistence;

/// <summary>
/// What the save manager reads from the running game when it builds a record, and gives back when it applies
/// one. <see cref="GameSaveState"/> reaches the game's own components; tests bring their own.
/// </summary>
public interface ISaveGameState
{
    /// <summary>The slot being played (the game master's current slot).</summary>
    int RunningSlot { get; }

    /// <summary>The game's language code for the platform profile's language.</summary>
    string PlatformLanguage();

    /// <summary>The folder the platform keeps the application's data in.</summary>
    string PlatformDataPath();

    /// <summary>Fills a fresh settings record from the current settings.</summary>
    void CaptureSettings(SaveManager2.ConfigData record, InputActionAsset? actions);

    /// <summary>Applies a settings record, in the order the settings depend on each other.</summary>
    void ApplySettings(SaveManager2.ConfigData record, InputActionAsset? actions);

    /// <summary>Sets the language of the dialogue and the interface texts.</summary>
    void ApplyLanguage(string language);

    /// <summary>Fills a fresh general record: the story state, the hero, the counters and the slot's flags.</summary>
    void CaptureGeneral(SaveManager2.GeneralData record);

    /// <summary>Applies the counters and flags of a general record (the game master applies the rest).</summary>
    void ApplyGeneral(SaveManager2.GeneralData record);

    /// <summary>Build index of the scene the hero's object belongs to; -1 without a hero.</summary>
    int HeroSceneIndex();

    /// <summary>The grid takes no input now (a move, a sequence, a conversation, the pause page).</summary>
    bool IsGridBusy();

    /// <summary>A dialogue variable read as a boolean; false when there is no such variable or it is no boolean.</summary>
    bool TryReadBoolVariable(string variable, out bool value);

    /// <summary>The dialogue database back at its default values.</summary>
    void ResetDialogueDatabase();
}
