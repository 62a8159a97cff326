/*
 * Runs the desktop runner headless inside the test process, twice over one temporary data folder,
 * to show that settings saved by one run are loaded by the next. Each run's boot callback plants a
 * component: the first changes the language and saves, the second notes the language it sees. Both
 * runs share the process's static state, so the test has to clear it between them.
 */
using Engine.Core;
using Engine.UI;
using Tavorine.Desktop;
using Tavorine.Persistence;
using Tavorine.Platform;

namespace Engine.Desktop.Tests;

/// <summary>Two runs of the runner over one --data-dir: what the first saves, the second finds.</summary>
public class RunnerDataDirTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-data").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        // Both hooks are static and would otherwise outlive the run and reach later tests.
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Not created here, so the first run also has to make the folder itself.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    private int Run(Action<GameBootContext> boot, params string[] args) => Runner.Run(args, boot, _out, _err);

    /// <summary>Sets the interface language and saves the settings in its second frame.</summary>
    public sealed class SettingsChanger : Component
    {
        private int _frames;

        protected override void OnFrame()
        {
            // Acts once, on the second frame, so the save manager must be findable by then; the
            // first run's four frames leave room for it.
            if (++_frames != 2) return;
            Localization.Language = "de";
            Engine.Scenes.SceneQuery.FindFirst<SaveManager2>()!.SaveConfigData();
        }
    }

    /// <summary>Notes the interface language every frame.</summary>
    public sealed class LanguageProbe : Component
    {
        /// <summary>
        /// Static because the component lives inside the run, while the test reads the value after
        /// the run has ended.
        /// </summary>
        public static string? Seen;

        protected override void OnFrame() => Seen = Localization.Language;
    }

    // the first scene is loaded as the only one: what the boot makes must outlive that load
    private static SceneObject Keep(SceneObject o)
    {
        Engine.Scenes.SceneFlow.KeepAlive(o);
        return o;
    }

    [Fact]
    public void A_second_run_over_the_same_data_folder_finds_what_the_first_saved()
    {
        int first = Run(ctx =>
        {
            GameBoot.Start(ctx);
            Keep(new SceneObject("Saves")).AddComponent<SaveManager2>();
            Keep(new SceneObject("Changer")).AddComponent<SettingsChanger>();
        }, "--headless", "--frames", "4", "--data-dir", Data);
        Assert.Equal(Runner.ExitOk, first);
        Assert.True(File.Exists(Path.Combine(Data, "blobs", "TavorineConfig.blob")));
        Assert.Contains("\"language\":\"de\"", File.ReadAllText(Path.Combine(Data, "blobs", "TavorineConfig.blob")));

        LanguageProbe.Seen = null;
        int second = Run(ctx =>
        {
            GameBoot.Start(ctx);
            // The first run left "de" in this static property. Without clearing it the probe would
            // see "de" even if nothing were loaded from disk.
            Localization.Language = "";
            Keep(new SceneObject("Saves")).AddComponent<SaveManager2>();
            Keep(new SceneObject("Probe")).AddComponent<LanguageProbe>();
        }, "--headless", "--frames", "3", "--data-dir", Data);

        Assert.Equal(Runner.ExitOk, second);
        Assert.Equal("de", LanguageProbe.Seen);
        // Both runs write to the same writer, so this covers the first run's errors too.
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void A_data_folder_option_without_a_folder_is_a_usage_error()
    {
        Assert.Equal(Runner.ExitUsage, Runner.Run(["--data-dir"], null, _out, _err));
        Assert.Contains("--data-dir needs a value.", _err.ToString());
    }
}
