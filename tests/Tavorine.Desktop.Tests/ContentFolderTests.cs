/*
 * Checks how Runner.GivenContentDirectory chooses between the option and the environment variable,
 * on folders made under a temporary directory. Each case gives short folder names; Folder turns a
 * name into a path, and Options and Variable hand that path to the runner in the two forms it
 * takes.
 */
namespace Tavorine.Desktop.Tests;

/// <summary>Which content folder a run is given: the option, else the environment variable, else the engine's own search.</summary>
public class ContentFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("content-folder").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    // "opt" and "env" are folders with a build.json, "bare" one without
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "", null)]
    [InlineData(null, "env", "env")]
    [InlineData("opt", "env", "opt")]
    [InlineData("opt", "bare", "opt")]
    public void The_option_wins_over_the_variable_and_neither_leaves_the_search(string? option, string? variable, string? expected)
    {
        Assert.Equal(Folder(expected), Runner.GivenContentDirectory(Options(option), Variable(variable)));
    }

    [Theory]
    [InlineData("bare", null, "--content ")]
    [InlineData(null, "bare", "$TAVORINE_CONTENT ")]
    [InlineData(null, "missing", "$TAVORINE_CONTENT ")]
    public void A_folder_without_a_build_list_is_an_error_naming_where_it_came_from(string? option, string? variable, string source)
    {
        var ex = Assert.Throws<DirectoryNotFoundException>(() => Runner.GivenContentDirectory(Options(option), Variable(variable)));
        Assert.Equal($"{source}{Folder(option ?? variable)}: no build.json there.", ex.Message);
    }

    /// <summary>
    /// Null and "" pass through unchanged, so a case can tell an unset variable from an empty one.
    /// "missing" gives a path that is not created.
    /// </summary>
    private string? Folder(string? name)
    {
        if (name == null || name.Length == 0) return name == null ? null : "";
        var dir = Path.Combine(_dir, name);
        if (name == "missing") return dir;
        // A test may ask for the same name twice, as for "opt" given and expected; an existing
        // folder is accepted and the path is the same.
        Directory.CreateDirectory(dir);
        if (name != "bare") File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [] }");
        return dir;
    }

    private RunnerOptions Options(string? option) => new() { ContentDirectory = Folder(option) };

    private Func<string, string?> Variable(string? value)
    {
        // Made once here, so the folder exists before the runner looks the variable up.
        var dir = Folder(value);
        return name => name == Runner.ContentEnvironmentVariable ? dir : null;
    }
}
