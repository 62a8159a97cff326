/*
 * Reads the scene paths out of build.json in the content folder and makes a test case of each,
 * which runs the game headless for ten frames on a fresh data folder and checks the exit code, the
 * load and the error output.
 */
using System.Text.Json;
using Engine.Scenes;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>Every scene of the build list starts a headless run of the game without an error.</summary>
[Collection(ProcessWide.Name)]
public class BuildScenesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("build-scenes").FullName;

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    public static TheoryData<string> Scenes()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(TestPaths.Content, "build.json")));
        var data = new TheoryData<string>();
        foreach (var s in doc.RootElement.GetProperty("scenes").EnumerateArray()) data.Add(s.GetString()!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_scene_of_the_build_list_loads_and_plays_without_an_error(string scene)
    {
        var err = new StringWriter();
        bool loaded = false;
        int code = Runner.Run(["--headless", "--frames", "10", "--scene", scene, "--data-dir", _dir], ctx =>
        {
            // Hooked up before the game starts, so a scene loaded during the start counts too; the
            // |= keeps a match when another scene loads after it.
            SceneFlow.SceneLoaded += (s, _) => loaded |= s.Path == scene;
            GameBoot.Start(ctx);
        }, new StringWriter(), err);

        Assert.True(code == Runner.ExitOk, $"{scene}: the run exited with {code}:\n{err}");
        Assert.True(loaded, $"{scene} never loaded");
        Assert.DoesNotContain("ERROR", err.ToString());
    }
}
