using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Shell.Tools;

/// <summary>
/// The version line, shown on the title and the pause page ("TRAILER v1.0.0", "DEMO v1.0.0", "v 1.0.0"), and the
/// trailer's prompt switch: Left Shift and P hides every input prompt for clean captures.
/// </summary>
public sealed class DebugOptions : Component
{
    private sealed class PerHost
    {
        public bool HidePrompts;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>Set in a trailer build: the prompt widgets show nothing.</summary>
    public static bool hide_prompts { get => _host.Value.HidePrompts; set => _host.Value.HidePrompts = value; }

    public UIText? version_text;

    /// <summary>The game's version, from its assembly.</summary>
    public static string Version { get; } = typeof(DebugOptions).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    private static readonly string TrailerLine = "TRAILER v" + Version, DemoLine = "DEMO v" + Version, FullLine = "v " + Version;

    /// <summary>The line for the current build and state: empty during play.</summary>
    public static string VersionLine()
    {
        var master = GameMasterManager.instance;
        if (!master.IsAlive()) return FullLine;
        if (master.game_started && !MenuController.onPause) return "";
        if (master.current_build_type == GameMasterManager.build_type.trailer) return TrailerLine;
        return master.IsDemo() ? DemoLine : FullLine;
    }

    protected override void OnFrame()
    {
        if (version_text.IsAlive())
        {
            var line = VersionLine();
            if (!ReferenceEquals(version_text.Text, line) && version_text.Text != line) version_text.Text = line;
        }
        if (DevTools.IsTrailer() && DevTools.ShiftPressed(Key.P))
        {
            hide_prompts = !hide_prompts;
            foreach (var prompt in SceneQuery.FindAll<PromptPlatformUpdate>(includeInactive: true)) prompt.ManualUpdate();
        }
    }
}
