using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Shell.Flow;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// Two runs of the game stepped side by side in one process, as the test runner does, each over its own
/// --data-dir: both have chosen their platform before either saves, and each one's saves land in its own folder.
/// </summary>
public class SideBySideRunsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("side-by-side").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Each_run_saves_into_its_own_data_folder_while_the_other_runs()
    {
        using var bothInstalled = new Barrier(2);
        (int Code, string Err) Play(string name, float brightness)
        {
            var err = new StringWriter();
            int code = Runner.Run(["--headless", "--frames", "6000", "--data-dir", Path.Combine(_dir, name)], ctx =>
            {
                GameBoot.Start(ctx);
                // both platforms are chosen by now: the second choice must not take the first run's saves
                Assert.True(bothInstalled.SignalAndWait(TimeSpan.FromSeconds(60)), "the other run did not start");
                SceneFlow.SceneLoaded += (scene, _) =>
                {
                    if (scene.BuildIndex != 1) return;
                    foreach (var quick in SceneQuery.FindAll<QuickStart>(includeInactive: true)) quick.Enabled = true;
                    foreach (var master in SceneQuery.FindAll<GameMasterManager>(includeInactive: true)) master.new_game_comic = null;
                };
                var o = new SceneObject("Player");
                SceneFlow.KeepAlive(o);
                o.AddComponent<RunnerDataDirTests.Player>().last = () =>
                {
                    var master = GameMasterManager.instance!;
                    master.brightness = brightness;
                    master.save_manager!.SaveConfigData();
                    master.save_manager.QuitSave();
                };
            }, new StringWriter(), err);
            return (code, err.ToString());
        }

        var results = new (int Code, string Err)[2];
        var threads = new[] { new Thread(() => results[0] = Play("one", 0.25f)), new Thread(() => results[1] = Play("two", 0.75f)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(3)), "a run did not end");
        foreach (var (name, brightness, run) in new[] { ("one", "0.25", results[0]), ("two", "0.75", results[1]) })
        {
            Assert.True(run.Code == Runner.ExitOk, run.Err);
            Assert.Equal("", run.Err);
            var blobs = Path.Combine(_dir, name, "blobs");
            Assert.Contains("TavorineSavedData1_general.blob", Directory.GetFiles(blobs).Select(Path.GetFileName));
            Assert.Contains(brightness, File.ReadAllText(Path.Combine(blobs, "TavorineConfig.blob")));
        }
    }
}
