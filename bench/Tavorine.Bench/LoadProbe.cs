/*
 * Times the loading of a generated grass room frame by frame, in two ways. RunGame goes through
 * the main scene and its game master, and follows the frames until the room can be played; Run
 * only adds the room scene to an otherwise empty host. Both work on a temporary copy of the
 * content that stands in as the content root, do three runs with a new host for each, and restore
 * the root at the end. Time, with its shared stopwatch and process object, serves RunGame, while
 * Run measures inside its own loop.
 */
using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Bench;

/// <summary>
/// Not a benchmark: times each frame of a big room's load and the frames after it goes live, with the collections
/// that landed in each, so the heavy frames can be looked at one by one (`-- probe-load 128 [frames-after]`).
/// </summary>
internal static class LoadProbe
{
    /// <summary>A new game started in a room of <paramref name="size"/> x <paramref name="size"/> cells, as a player starts one in a designer's room.</summary>
    public static void RunGame(int size, int after)
    {
        // This call also makes the copy the content root and lists the room third in the build,
        // after boot (0) and main (1), hence the indices 1 and 2 below. The room it writes has no
        // hero start, so the next line writes the scene again with one.
        var content = BenchRooms.ContentWithRoom("scenes/bench/room.json", size, size);
        File.WriteAllText(Path.Combine(content, "scenes/bench/room.json"), BenchRooms.RoomScene(size, size, heroStart: true));
        try
        {
            // Comes after the root has changed, so sprites and animators are read from the copy.
            BenchContent.Prepare();
            for (int run = 0; run < 3; run++)
            {
                using var host = new EngineHost();
                SoundSystem.Current.Recording.Enabled = false;
                Log.ClearSinks();
                // Log messages go to the console here, so what the game logs during a load appears
                // among the frame lines.
                Log.AddSink(new ConsoleLogSink());
                GameRandom.Seed(7);
                var main = SceneFlow.LoadSingle(1);
                host.StepFrames(3);
                if (main.Error != null) throw new InvalidOperationException("main: " + main.Error);
                var master = Tavorine.Shell.Flow.GameMasterManager.instance ?? throw new InvalidOperationException("no game master");
                var op = master.StartNewGameIn(2) ?? throw new InvalidOperationException("no load");
                Console.WriteLine($"run {run}");
                int frame = 0, live = -1, playable = -1;
                double longestAfter = 0;
                // Goes on until the room is live, the frames asked for have passed and play is
                // possible, or 2,000 frames are reached. With after = 10 and live at 40, playable
                // at 42 ends the loop after frame 50, playable at 65 after frame 65.
                while (frame < 2000 && (live < 0 || frame - live <= after || playable < 0))
                {
                    double ms = Time(host, frame, live >= 0 ? $" +{frame - live}" : "", always: live >= 0 && frame - live <= after);
                    // Counts from the frame after the live one up to and including the first
                    // playable one, because playable is set only below.
                    if (live >= 0 && playable < 0) longestAfter = Math.Max(longestAfter, ms);
                    // The frame that finishes the load was timed while live was still -1, so it
                    // prints only when slow, and the note follows it. Play is first tested one
                    // frame later.
                    if (op.IsDone && live < 0) { live = frame; Console.WriteLine("  (live)"); }
                    else if (live >= 0 && playable < 0 && Playable()) playable = frame;
                    frame++;
                }
                Console.WriteLine($"  playable at +{playable - live}; the longest frame after going live until then {longestAfter:F1} ms");
            }
        }
        finally
        {
            // The root goes back before the folder is deleted, so it does not point at a missing
            // folder. If a file is still in use, the copy stays in the temporary directory.
            ContentRoot.UseDefault();
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }

    private static readonly Stopwatch Sw = new();
    private static readonly Process Self = Process.GetCurrentProcess();

    // the start is over and the room takes moves
    private static bool Playable()
    {
        var master = Tavorine.Shell.Flow.GameMasterManager.instance;
        var area = Tavorine.Shell.Flow.Area.active_area;
        return master != null && master.game_started && !master.IsStarting && area != null && !area.currently_loading;
    }

    private static double Time(EngineHost host, int frame, string tag, bool always)
    {
        // A collection of an older generation also counts for the younger ones, so one full
        // collection shows as 1/1/1.
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // the process's processor time beside the wall time: on a shared machine the wall time also counts the
        // time other work held the processor
        var cpu = Self.TotalProcessorTime;
        Sw.Restart();
        host.Step(1f / 60f);
        Sw.Stop();
        // Process keeps cached values until it is refreshed. The time covers all threads, so it
        // can exceed the wall time.
        Self.Refresh();
        var cpuMs = (Self.TotalProcessorTime - cpu).TotalMilliseconds;
        // Read before the line below is formatted, so the probe's own text is not charged to this
        // frame; only this thread's allocations count.
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (Sw.Elapsed.TotalMilliseconds > 20 || always)
            Console.WriteLine($"  frame {frame,4}{tag,-5} {Sw.Elapsed.TotalMilliseconds,8:F1} ms (cpu {cpuMs,6:F1}) {bytes / 1024,8} KB gc {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}");
        return Sw.Elapsed.TotalMilliseconds;
    }

    public static void Run(int size, int after)
    {
        var content = BenchRooms.ContentWithRoom("scenes/bench/room.json", size, size);
        try
        {
            BenchContent.Prepare();
            for (int run = 0; run < 3; run++)
            {
                using var host = new EngineHost();
                SoundSystem.Current.Recording.Enabled = false;
                Log.ClearSinks();
                var op = SceneFlow.LoadAdditiveAsync("scenes/bench/room.json");
                int frame = 0, live = -1;
                var sw = new Stopwatch();
                Console.WriteLine($"run {run}");
                // With after = 5 this gives the live frame and five more, at most 1,000 frames in
                // all.
                while (frame < 1000 && (live < 0 || frame - live <= after))
                {
                    int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    host.Step(1f / 60f);
                    sw.Stop();
                    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                    // Set before the tag is made, so the frame that finishes the load is itself
                    // marked live and printed, however short it was.
                    if (op.IsDone && live < 0) live = frame;
                    string tag = live == frame ? " live" : live >= 0 ? $" +{frame - live}" : "";
                    if (sw.Elapsed.TotalMilliseconds > 20 || live >= 0)
                        Console.WriteLine($"  frame {frame,3}{tag,-5} {sw.Elapsed.TotalMilliseconds,8:F1} ms {bytes / 1024,8} KB gc {GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}");
                    frame++;
                }
            }
        }
        finally
        {
            ContentRoot.UseDefault();
            try { Directory.Delete(content, recursive: true); } catch (IOException) { }
        }
    }
}
