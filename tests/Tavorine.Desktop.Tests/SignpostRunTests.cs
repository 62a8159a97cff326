using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Platform;
using Tavorine.Shell.Assist;
using Tavorine.Story;

namespace Tavorine.Desktop.Tests;

/// <summary>The meadow's signpost played headless: the hero walks up beside it, the prompt shows, the interact button makes it speak.</summary>
public class SignpostRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("signpost-run").FullName;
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
            if (SceneQuery.FindByName("Signpost")?.GetComponent<DialogueHandler>() is { } post) spoken?.Invoke(post.executed_count);
        }
    }

    // meadow start (1, -2): up twice to the top row, then right along it up to the signpost in the corner (7, 0)
    [Theory]
    [InlineData("wait:30,up,up,right,right,right,right,right,wait:20,interact,wait:20", 1)]
    [InlineData("wait:30,up,up,right,right,right,wait:20,interact,wait:20", 0)] // two cells short: nothing to speak to
    public void Beside_the_signpost_the_prompt_shows_and_the_button_makes_it_speak(string script, int spoken)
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
        Assert.Equal(0, hero.GetProperty("y").GetInt32());
        Assert.Equal(spoken == 1, prompt);
        Assert.Equal(spoken, _count);
    }

    private int _count;
}
