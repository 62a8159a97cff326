using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Tavorine.Desktop;
using Tavorine.Platform;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Desktop.Tests;

/// <summary>Settings changed and the game closed at once come back in the next run, the window's mode first of all.</summary>
[Collection(ProcessWide.Name)]
public class RunnerSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-settings").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Screen.ResetToDefaults();
        Directory.Delete(_dir, true);
    }

    /// <summary>Once the title is up: does its step, then the game is closed (the same end as the window's close button).</summary>
    private sealed class AtTitle : Component
    {
        public Action? step;
        private int _frames;

        protected override void OnFrame()
        {
            var menus = MenuController.instance;
            if (!menus.IsAlive() || menus!.current != menus.main_menu || step == null) return;
            if (++_frames < 60) return; // the saved settings are read in the title's first frames
            step();
            step = null;
            AppState.RequestQuit();
        }
    }

    /// <summary>One run to the title and out; returns the full-screen state the window would open with.</summary>
    private bool Run(Action atTitle)
    {
        bool opensFullScreen = false;
        int code = Runner.Run(["--headless", "--frames", "3000", "--data-dir", _dir], ctx =>
        {
            Screen.FullScreen = !Screen.FullScreen; // whatever the last run left in the process
            GameBoot.Start(ctx);
            opensFullScreen = Screen.FullScreen;
            var o = new SceneObject("At title");
            Engine.Scenes.SceneFlow.KeepAlive(o);
            o.AddComponent<AtTitle>().step = atTitle;
        }, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        return opensFullScreen;
    }

    [Fact]
    public void A_first_launch_opens_a_window_and_a_language_and_full_screen_chosen_before_closing_come_back()
    {
        Assert.False(Run(() =>
        {
            GameMasterManager.instance!.UpdateLanguage("fr"); // picked on the language page, which is still open
            Screen.FullScreen = true;                         // F11
        }));
        string? language = null;
        Assert.True(Run(() => language = Localization.Language));
        Assert.Equal("fr", language);

        Assert.True(Run(() => Screen.FullScreen = false));
        Assert.False(Run(() => { }));
        Assert.Equal("", _err.ToString());
    }
}
