using System.Text.Json;
using System.Text.RegularExpressions;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The level designers' walkthrough in docs/level-design.md, done as a newcomer would: its scene file into a copy of
/// the content, its build-list entry, its scripted, dumped run; the dump must say what the walkthrough says.
/// </summary>
[Collection(ProcessWide.Name)]
public partial class RoomOfYourOwnTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("room-own").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private static string Walkthrough()
    {
        var doc = File.ReadAllText(Path.Combine(TestPaths.Content, "..", "docs", "level-design.md"));
        int start = doc.IndexOf("## A room of your own in ten minutes", StringComparison.Ordinal);
        Assert.True(start >= 0, "the walkthrough is gone from docs/level-design.md");
        int end = doc.IndexOf("\n## ", start + 5, StringComparison.Ordinal);
        return doc[start..end];
    }

    [GeneratedRegex("```json\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();

    [GeneratedRegex("--scene (\\S+) --headless --input \"([^\"]+)\" --dump")]
    private static partial Regex DumpCommand();

    [Fact]
    public void The_walkthrough_makes_a_room_that_starts_plays_and_dumps_as_it_says()
    {
        var steps = Walkthrough();
        var content = Path.Combine(_dir, "content");
        foreach (var f in Directory.GetFiles(TestPaths.Content, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(TestPaths.Content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // step 1: the scene file; step 2: its entry last in the build list
        File.WriteAllText(Path.Combine(content, "scenes", "my_room.json"), JsonBlock().Match(steps).Groups[1].Value);
        Assert.Contains("\"scenes/my_room.json\"", steps);
        var build = Path.Combine(content, "build.json");
        var text = File.ReadAllText(build);
        int last = text.LastIndexOf('"');
        File.WriteAllText(build, text[..(last + 1)] + ",\n    \"scenes/my_room.json\"" + text[(last + 1)..]);

        // step 5, as written (the content folder is the copy)
        var command = DumpCommand().Match(steps);
        Assert.True(command.Success, "the walkthrough's dump command is not where the test looks for it");
        string dump = Path.Combine(_dir, "out", "my_room.json"); // a folder that does not exist yet
        int code = Runner.Run(["--content", content, "--data-dir", Path.Combine(_dir, "data"), "--scene", command.Groups[1].Value,
            "--headless", "--input", command.Groups[2].Value, "--dump", dump], null, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var compact = JsonSerializer.Serialize(JsonDocument.Parse(File.ReadAllText(dump)).RootElement);
        foreach (var line in new[] { "\"hero\":{\"x\":3,\"y\":-1,\"form\":\"yorna\",\"hat\":0},\"area\":\"My Room\"", "{\"x\":0,\"y\":-1,\"z\":0,\"tile\":\"grass\",\"content\":\"Box\",\"tag\":\"box\",\"hidden\":false}" })
        {
            Assert.Contains(line, steps);
            Assert.Contains(line, compact);
        }
        Assert.Equal("", _err.ToString());
    }
}
