namespace Tavorine.Platform;

/// <summary>What the save manager asks of the platform: the player's language and the application's data folder.</summary>
public interface IPlatformManager
{
    void Init();

    string GetPlatformDataPath();

    /// <summary>The game's language code for the platform profile's preferred language ("" for the default).</summary>
    string GetSystemLanguage();
}
