/*
 * Stands in for the running game when the save manager captures or applies state. Tests set the
 * public fields, the capture methods copy them into the manager's records, and the apply methods
 * append to Applied in call order without writing back to Settings or General.
 */
using Engine.Input;
using Tavorine.Persistence;
using static Tavorine.Persistence.SaveManager2;

namespace Tavorine.Tests.Persistence;

/// <summary>A game reduced to what the save manager reads and applies; each call is noted.</summary>
internal sealed class FakeSaveState : ISaveGameState
{
    public int Slot = 1;
    public string Language = "fr";
    public ConfigData Settings = new() { language = "fr", master_volume = 1f, music_volume = 0.8f, sfx_volume = 0.6f, ui_scale = 0.5f, screenshake = true };
    public GeneralData General = new() { dialogue_system_saved_data = "{\"quest\":2}", last_saved_scene = 3, yorna_pos_x = 4, yorna_pos_y = -2.5f, step_count = 42, deviceModel = "Linux x64" };
    /// <summary>
    /// Independent of General.last_saved_scene: a test that moves the hero sets both to keep them
    /// in step.
    /// </summary>
    public int HeroScene = 3;
    public bool Busy { get; set; }
    public bool? EndGame { get; set; }
    public readonly List<string> Applied = new();
    public ConfigData? AppliedSettings;
    public GeneralData? AppliedGeneral;
    public int DialogueResets;

    public int RunningSlot => Slot;

    public string PlatformLanguage() => Language;

    public string DataPath = Path.GetTempPath();

    public string PlatformDataPath() => DataPath;

    /// <summary>
    /// Goes through JSON bytes, so the record is filled in place and the input actions are ignored.
    /// </summary>
    public void CaptureSettings(ConfigData record, InputActionAsset? actions) =>
        SaveRecordJson.Populate(record, Settings.ToUtf8Bytes());

    public void ApplySettings(ConfigData record, InputActionAsset? actions)
    {
        // Keeps the reference, not a copy, so later changes to the record show here.
        AppliedSettings = record;
        Applied.Add("settings");
    }

    public void ApplyLanguage(string language) => Applied.Add("language " + language);

    public void CaptureGeneral(GeneralData record) => SaveRecordJson.Populate(record, General.ToUtf8Bytes());

    public void ApplyGeneral(GeneralData record)
    {
        AppliedGeneral = record;
        Applied.Add("general");
    }

    public int HeroSceneIndex() => HeroScene;

    public bool IsGridBusy() => Busy;

    /// <summary>
    /// EndGame null means the variable is unset: the result is false. EndGame false gives true with
    /// value false; other names are never found.
    /// </summary>
    public bool TryReadBoolVariable(string variable, out bool value)
    {
        value = variable == "end_game" && EndGame == true;
        return variable == "end_game" && EndGame != null;
    }

    public void ResetDialogueDatabase() => DialogueResets++;
}
