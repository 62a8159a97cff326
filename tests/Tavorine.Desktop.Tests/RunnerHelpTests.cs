/*
 * Takes the option names out of RunnerOptions.Usage with one pattern and feeds them to two
 * theories, one against the runner doc's table and one against the parser.
 */
using System.Text.RegularExpressions;

namespace Tavorine.Desktop.Tests;

/// <summary>The options --help lists are the ones the runner reads and the ones docs/desktop.md explains.</summary>
public partial class RunnerHelpTests
{
    [GeneratedRegex(@"^\s*(--[a-z-]+)", RegexOptions.Multiline)]
    private static partial Regex UsageOption();

    public static TheoryData<string> Options()
    {
        var data = new TheoryData<string>();
        foreach (Match m in UsageOption().Matches(RunnerOptions.Usage)) data.Add(m.Groups[1].Value);
        return data;
    }

    /// <summary>
    /// The floor of ten fails when the pattern no longer fits the usage text's layout.
    /// </summary>
    [Fact]
    public void The_usage_text_lists_options() => Assert.True(UsageOption().Matches(RunnerOptions.Usage).Count >= 10, RunnerOptions.Usage);

    [Theory]
    [MemberData(nameof(Options))]
    public void An_option_of_the_usage_text_has_a_row_in_the_runner_doc(string option)
    {
        var doc = File.ReadAllText(Path.Combine(Path.GetDirectoryName(TestPaths.Content)!, "docs", "desktop.md"));
        // The space or backtick after the name keeps a row for --input-file from passing for
        // --input.
        Assert.Matches(new Regex($@"^\| `{Regex.Escape(option)}[ `]", RegexOptions.Multiline), doc);
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void An_option_of_the_usage_text_is_one_the_runner_reads(string option)
    {
        // No value is given, so a "needs a value" error is expected here and passes.
        var ex = Record.Exception(() => RunnerOptions.Parse([option]));
        Assert.False(ex is FormatException { Message: var m } && m.StartsWith("Unknown option", StringComparison.Ordinal), ex?.Message);
    }
}
