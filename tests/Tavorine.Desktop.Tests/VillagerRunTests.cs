using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Platform;
using Tavorine.Shell.Assist;
using Tavorine.Story;

namespace Tavorine.Desktop.Tests;

/// <summary>The meadow's villager played headless: the hero walks up beside her, the prompt shows, the interact button starts her talk.</summary>
public class VillagerRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("villager-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    /// <summary>Notes, from inside the run, whether the prompt was ever on screen.</summary>
    public sealed class PromptWatch : Component
    {
        public Action? seen;
        public Action<int>? spoken;

        protected override void OnFrame()
        {
            if (InteractionIcon.instance is { Visible: true }) seen?.Invoke();
            if (DialogueMainHandler.IsConversationActive) spoken?.Invoke(1);
        }
    }

    // meadow start (1, -2): two steps up, beside the villager in the top-left corner; one step up is a cell short
    [Theory]
    [InlineData("wait:30,up,up,wait:20,interact,wait:20", 1)]
    [InlineData("wait:30,up,wait:20,interact,wait:20", 0)]
    public void Beside_the_villager_the_prompt_shows_and_the_button_starts_her_talk(string script, int spoken)
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        bool prompt = false;
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/valley.json",
            "--input", script, "--trace", trace, "--dump", dump], ctx =>
        {
            GameBoot.Start(ctx);
            var watch = new SceneObject("prompt watch");
            SceneFlow.KeepAlive(watch);
            var w = watch.AddComponent<PromptWatch>();
            w.seen = () => prompt = true;
            w.spoken = n => _count = n;
        }, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.DoesNotContain("ERROR", File.ReadAllText(trace));
        var hero = JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("hero");
        Assert.Equal(spoken == 1 ? 0 : -1, hero.GetProperty("y").GetInt32());
        Assert.Equal(spoken == 1, prompt);
        Assert.Equal(spoken, _count);
    }

    private int _count;
}
