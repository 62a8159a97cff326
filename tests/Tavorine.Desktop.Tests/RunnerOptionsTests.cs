/*
 * Checks how RunnerOptions.Parse and InputScript.Parse turn command lines and step scripts into
 * values, and which FormatException message a bad one gets. Tables of cases feed the theories,
 * with option lines cut at spaces by Split. Output paths are judged in a second stage,
 * CheckOutputs, and Runner.Run must refuse a bad one before it calls the boot callback. The tests
 * that need real files make them in the temp folder, and deep links are tried at the end for their
 * form and length.
 */
using Engine.Input;
using Tavorine.Desktop;

namespace Tavorine.Desktop.Tests;

public class RunnerOptionsTests
{
    /// <summary>
    /// The empty line stands for a run with the defaults. A value may begin with one dash, as in
    /// --seed -7, while the table of bad options shows that --seed --headless counts as a missing
    /// value.
    /// </summary>
    public static TheoryData<string, RunnerOptions> Good => new()
    {
        { "", new RunnerOptions() },
        { "--headless --frames 120", new RunnerOptions { Headless = true, Frames = 120 } },
        { "--seed -7 --scene content/scenes/first_room.json", new RunnerOptions { Seed = -7, ScenePath = "content/scenes/first_room.json" } },
        { "--dump out/grid.json --frames 2", new RunnerOptions { DumpPath = "out/grid.json", Frames = 2 } },
        { "--screenshot out/a.png --trace out/t.txt", new RunnerOptions { ScreenshotPath = "out/a.png", TracePath = "out/t.txt" } },
        { "--content /tmp/c --help", new RunnerOptions { ContentDirectory = "/tmp/c", Help = true } },
        { "--build-type demo_event", new RunnerOptions { BuildType = Tavorine.Shell.Flow.GameMasterManager.build_type.demo_event } },
        { "--platform android-fake --data-dir d", new RunnerOptions { Platform = RunnerPlatform.AndroidFake, DataDirectory = "d" } },
        { "--platform desktop", new RunnerOptions { Platform = RunnerPlatform.Desktop } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Options_read_as_given(string line, RunnerOptions expected)
    {
        var o = RunnerOptions.Parse(Split(line));
        // Input is copied over from the result so that record equality decides on the other
        // members only; the next line then checks that it is empty. A wrong member, say Frames 2
        // for 120, still fails here.
        Assert.Equal(expected with { Input = o.Input }, o);
        Assert.Empty(o.Input);
    }

    /// <summary>
    /// Messages are compared by their beginning, so a case may give just the first part. Duplicates
    /// are refused even when another option stands between them, and -h counts as --help: for
    /// "--help -h" the second spelling is the one named.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value.")]
    [InlineData("--frames 0", "--frames: '0' is not a whole number of at least 1.")]
    [InlineData("--frames ten", "--frames: 'ten' is not a whole number of at least 1.")]
    [InlineData("--seed --headless", "--seed needs a value.")]
    [InlineData("--fast", "Unknown option '--fast'.")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window; it cannot be used with --headless.")]
    [InlineData("--input jump", "--input step 1 'jump': unknown step")]
    [InlineData("--build-type Demo", "--build-type: 'Demo' is not a build type (one of full_game, demo, demo_quenvra, demo_event, trailer).")]
    [InlineData("--build-type", "--build-type needs a value.")]
    [InlineData("--frames 2 --frames 3", "--frames is given twice.")]
    [InlineData("--trace a.txt --headless --trace b.txt", "--trace is given twice.")]
    [InlineData("--help -h", "-h is given twice.")]
    [InlineData("--input-file no-such-steps.txt", "--input-file: 'no-such-steps.txt' cannot be read")]
    [InlineData("--platform android", "--platform: unknown platform 'android' (desktop or android-fake).")]
    [InlineData("--platform", "--platform needs a value.")]
    public void Bad_options_say_what_is_wrong(string line, string message)
    {
        var ex = Assert.Throws<FormatException>(() => RunnerOptions.Parse(Split(line)));
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>
    /// Names are read without regard to case and with the spaces around them trimmed, so " Left "
    /// is one move with the left arrow. In "key:LeftShift+g:1" the second key goes into the step's
    /// last argument, and "key:3:5" is the digit key 3 for 5 frames.
    /// </summary>
    public static TheoryData<string, InputStep[]> Scripts => new()
    {
        { "right", new[] { new InputStep(InputStepKind.Move, Key.RightArrow, 1) } },
        { " Left , up,down ", new[] { new InputStep(InputStepKind.Move, Key.LeftArrow, 1), new InputStep(InputStepKind.Move, Key.UpArrow, 1), new InputStep(InputStepKind.Move, Key.DownArrow, 1) } },
        { "hold:up:12,wait:0,wait:30", new[] { new InputStep(InputStepKind.Hold, Key.UpArrow, 12), new InputStep(InputStepKind.Wait, default, 0), new InputStep(InputStepKind.Wait, default, 30) } },
        { "interact,cancel,pause,quest", new[] { new InputStep(InputStepKind.Press, Key.Space, 1), new InputStep(InputStepKind.Press, Key.Backspace, 1), new InputStep(InputStepKind.Press, Key.Escape, 1), new InputStep(InputStepKind.Press, Key.Q, 1) } },
        { "", Array.Empty<InputStep>() },
        { "key:shift:30,key:Tab:1,key:3:5,key:LeftShift+g:1,key:f1:2", new[] { new InputStep(InputStepKind.Key, Key.LeftShift, 30), new InputStep(InputStepKind.Key, Key.Tab, 1), new InputStep(InputStepKind.Key, Key.Digit3, 5), new InputStep(InputStepKind.Key, Key.LeftShift, 1, Key.G), new InputStep(InputStepKind.Key, Key.F1, 2) } },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Input_scripts_read_as_steps(string script, InputStep[] steps) => Assert.Equal(steps, InputScript.Parse(script));

    /// <summary>
    /// Steps are counted from 1, and an empty one between commas still takes a number:
    /// "right,,left" fails at step 2. A wait may last 0 frames, but a hold or a key needs at least
    /// 1. A lone digit names a key, "12" does not, and g+G is one key twice because case is
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("right,,left", "--input step 2 is empty")]
    [InlineData("right,hold:up", "--input step 2 'hold:up': expected hold:DIRECTION:FRAMES")]
    [InlineData("hold:jump:3", "--input step 1 'hold:jump:3': expected hold:DIRECTION:FRAMES")]
    [InlineData("hold:up:0", "--input step 1 'hold:up:0': '0' is not a frame count of at least 1.")]
    [InlineData("wait:-1", "--input step 1 'wait:-1': '-1' is not a frame count of at least 0.")]
    [InlineData("wait", "--input step 1 'wait': expected wait:FRAMES.")]
    [InlineData("right:2", "--input step 1 'right:2': unknown step")]
    [InlineData("key:shift", "--input step 1 'key:shift': expected key:NAME:FRAMES")]
    [InlineData("key:hyper:2", "--input step 1 'key:hyper:2': 'hyper' is not a key name")]
    [InlineData("key:12:2", "--input step 1 'key:12:2': '12' is not a key name")]
    [InlineData("key:shift+:2", "--input step 1 'key:shift+:2': '' is not a key name")]
    [InlineData("key:shift+ctrl+g:1", "--input step 1 'key:shift+ctrl+g:1': at most two keys")]
    [InlineData("key:g+G:1", "--input step 1 'key:g+G:1': the same key is named twice.")]
    [InlineData("key:tab:0", "--input step 1 'key:tab:0': '0' is not a frame count of at least 1.")]
    public void Bad_scripts_name_the_step(string script, string message)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(script));
        Assert.StartsWith(message, ex.Message);
    }

    public static TheoryData<string, string> BadOutputs()
    {
        // GetTempFileName creates the file, so a path that uses it as a folder cannot be made.
        // With "deeper" in between, the message must still name the file that is in the way.
        var file = Path.GetTempFileName();
        return new()
        {
            { Path.GetTempPath(), "is a folder; give a file name." },
            { Path.Combine(file, "trace.txt"), $"cannot be written: '{file}' is a file, not a folder." },
            { Path.Combine(file, "deeper", "trace.txt"), $"cannot be written: '{file}' is a file, not a folder." },
            // no one, not even root, makes files there
            { "/proc/tavorine-output.txt", "cannot be written:" },
        };
    }

    [Theory]
    [MemberData(nameof(BadOutputs))]
    public void An_output_file_that_cannot_be_written_is_an_option_error_naming_the_option_before_the_run(string path, string message)
    {
        foreach (var option in new[] { "--trace", "--dump", "--record-audio", "--screenshot" })
        {
            var o = RunnerOptions.Parse(new[] { option, path });
            // Parse has to let the path through, since an exception there would fail the test; the
            // refusal comes from CheckOutputs.
            var ex = Assert.Throws<FormatException>(o.CheckOutputs);
            Assert.StartsWith($"{option}: '{path}' ", ex.Message);
            Assert.Contains(message, ex.Message);
        }
        var err = new StringWriter();
        bool booted = false;
        // The same error seen through Runner: the usage exit code, the message on the error
        // writer, the boot callback not reached.
        Assert.Equal(Runner.ExitUsage, Runner.Run(new[] { "--headless", "--trace", path }, _ => booted = true, new StringWriter(), err));
        Assert.False(booted);
        Assert.StartsWith($"--trace: '{path}' ", err.ToString());
    }

    [Fact]
    public void Output_files_in_folders_yet_to_be_made_or_already_there_pass_and_nothing_is_left_behind()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavorine-out-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var existing = Path.Combine(dir, "old.txt");
        File.WriteAllText(existing, "kept");
        try
        {
            // One path has two missing folders, the other is an existing file. The check may
            // neither leave the folders behind nor empty the file, which the two asserts below
            // look at.
            RunnerOptions.Parse(new[] { "--trace", Path.Combine(dir, "new", "deeper", "t.txt"), "--dump", existing }).CheckOutputs();
            Assert.Equal(new[] { existing }, Directory.GetFileSystemEntries(dir));
            Assert.Equal("kept", File.ReadAllText(existing));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void An_input_file_holds_a_script_longer_than_a_command_line_with_lines_commas_and_comments()
    {
        var path = Path.GetTempFileName();
        try
        {
            // 100,000 steps: far past what one argument may hold
            var steps = string.Join("\n", Enumerable.Range(0, 50_000).Select(i => i % 2 == 0 ? "right, wait:1" : "hold:up:2"));
            File.WriteAllText(path, "# a long walk\n\n" + steps + "\r\n");
            var o = RunnerOptions.Parse(new[] { "--input-file", path });
            // Even indexes give two steps and odd ones give one: 25,000 x 2 + 25,000 = 75,000. The
            // comment, the blank line and the closing line break add none.
            Assert.Equal(75_000, o.Input.Count);
            Assert.Equal(new InputStep(InputStepKind.Move, Key.RightArrow, 1), o.Input[0]);
            Assert.Equal(new InputStep(InputStepKind.Wait, default, 1), o.Input[1]);
            Assert.Equal(new InputStep(InputStepKind.Hold, Key.UpArrow, 2), o.Input[2]);

            var both = Assert.Throws<FormatException>(() => RunnerOptions.Parse(new[] { "--input", "left", "--input-file", path }));
            Assert.Equal("--input and --input-file both give a script; use one.", both.Message);

            // A line break parts steps as a comma does, so jump is step 2; the file's name goes
            // before the step's message.
            File.WriteAllText(path, "right\njump\n");
            var ex = Assert.Throws<FormatException>(() => RunnerOptions.Parse(new[] { "--input-file", path }));
            Assert.StartsWith($"--input-file {path}: --input step 2 'jump': unknown step", ex.Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Empty pieces are dropped, so "" gives no arguments at all; a value with a space in it cannot
    /// be passed this way.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// A scheme alone is not enough: file: is refused, and so is a line break inside an otherwise
    /// good link.
    /// </summary>
    [Theory]
    [InlineData("tavorine://open/lake", true)]
    [InlineData("https://tavorine.example/open?slot=1", true)]
    [InlineData("open/lake", false)]
    [InlineData("tavorine://open/\nlake", false)]
    [InlineData("file:///etc/passwd", false)]
    public void A_deep_link_must_be_a_link(string url, bool ok)
    {
        if (ok) Assert.Equal(url, RunnerOptions.Parse(new[] { "--deeplink", url }).DeepLink);
        else Assert.Contains("--deeplink", Assert.Throws<FormatException>(() => RunnerOptions.Parse(new[] { "--deeplink", url })).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The prefix adds 11 characters to a tail that already fills MaxDeepLinkLength, so the link is
    /// 11 over that length.
    /// </summary>
    [Fact]
    public void A_deep_link_longer_than_any_system_passes_is_refused() =>
        Assert.Throws<FormatException>(() => RunnerOptions.Parse(new[] { "--deeplink", "tavorine://" + new string('a', RunnerOptions.MaxDeepLinkLength) }));
}
