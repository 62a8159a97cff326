/*
 * Guards the layering of the solution with three kinds of evidence. The project and solution files
 * are read as text or XML for declared references, the built assemblies are loaded for their
 * references, types and metadata, and the C# sources are scanned for public type names. The Layers
 * table drives the project checks, and a separate test compares it with the solution so that a new
 * project cannot go unlisted. UserStrings serves the tests that look for forbidden names inside
 * string literals, which references alone would not show.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The layers stay apart: the engine knows nothing of the game, only the backend talks to Raylib, and the engine
/// is handed its settings instead of reading the game's environment variables.
/// </summary>
public class ArchitectureTests
{
    /// <summary>
    /// The repository root is taken as the parent of the content folder, so the relative paths
    /// below depend on that folder lying directly under the root.
    /// </summary>
    private static readonly string Repo = Path.GetDirectoryName(TestPaths.Content)!;

    /// <summary>Each project, the projects it may reference, and whether it may use Raylib-cs.</summary>
    public static TheoryData<string, string[], bool> Layers => new()
    {
        { "src/Engine/Engine.csproj", [], false },
        { "src/Engine.Desktop/Engine.Desktop.csproj", ["Engine"], true },
        { "src/Tavorine/Tavorine.csproj", ["Engine"], false },
        { "src/Tavorine.Development/Tavorine.Development.csproj", ["Engine", "Tavorine"], false },
        { "src/Tavorine.Desktop/Tavorine.Desktop.csproj", ["Engine", "Engine.Desktop", "Tavorine", "Tavorine.Development"], false },
        { "tests/Engine.Tests/Engine.Tests.csproj", ["Engine"], false },
        { "tests/Engine.Desktop.Tests/Engine.Desktop.Tests.csproj", ["Engine", "Engine.Desktop"], false },
        { "tests/Tavorine.Tests/Tavorine.Tests.csproj", ["Engine", "Tavorine", "Tavorine.Development"], false },
        { "tests/Tavorine.Desktop.Tests/Tavorine.Desktop.Tests.csproj", ["Engine", "Engine.Desktop", "Tavorine", "Tavorine.Desktop", "Tavorine.Development"], false },
        { "bench/Tavorine.Bench/Tavorine.Bench.csproj", ["Engine", "Engine.Desktop", "Tavorine"], false }, // the desktop frame is measured too
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_project_references_only_the_layers_it_stands_on(string project, string[] allowed, bool raylib)
    {
        var xml = XDocument.Load(Path.Combine(Repo, project));
        // Backslashes are turned first because Path splits on them only on Windows:
        // "..\Engine\Engine.csproj" becomes "Engine" on either system.
        var projects = xml.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')));
        // This checks one direction only: a reference outside the allowed list fails, while an
        // allowed one that the project does not use passes.
        Assert.Empty(projects.Except(allowed));
        var packages = xml.Descendants("PackageReference").Select(r => r.Attribute("Include")!.Value);
        // Equality works both ways, so a row marked true also fails if its project drops the
        // package. Only a direct PackageReference counts, not one that arrives through another
        // project.
        Assert.Equal(raylib, packages.Contains("Raylib-cs", StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public void Every_project_of_the_solution_has_its_layer_above()
    {
        // A project line in the solution reads Project("{type}") = "Name", "path", "{id}". Split
        // at the quotes, its name is piece 3 and its path piece 5; the length check passes over
        // lines with fewer pieces, and the extension check drops solution folders.
        var inSolution = File.ReadLines(Path.Combine(Repo, "Tavorine.sln"))
            .Select(l => l.Split('"'))
            .Where(p => p.Length > 5 && p[5].EndsWith(".csproj", StringComparison.Ordinal))
            .Select(p => p[5].Replace('\\', '/'));
        // Both sides are sorted, so order is free, but a project missing from either side or
        // listed twice in one fails.
        Assert.Equal(Layers.Select(row => (string)row[0]).Order(), inSolution.Order());
    }

    /// <summary>
    /// Only direct references are examined, so Tavorine.Desktop may still reach Raylib by way of
    /// Engine.Desktop.
    /// </summary>
    [Theory]
    [InlineData("Engine")]
    [InlineData("Tavorine")]
    [InlineData("Tavorine.Desktop")]
    [InlineData("Tavorine.Development")]
    public void Only_the_backend_links_Raylib(string assembly) =>
        Assert.DoesNotContain(Assembly.Load(assembly).GetReferencedAssemblies(), a => a.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));

    [Theory]
    [InlineData("Engine")]
    [InlineData("Engine.Desktop")]
    public void The_engine_holds_no_game_type_and_names_none(string assembly)
    {
        var asm = Assembly.Load(assembly);
        Assert.DoesNotContain(asm.GetReferencedAssemblies(), a => a.Name!.StartsWith("Tavorine", StringComparison.Ordinal));
        // Names starting with '<', such as <Module>, and the two support namespaces are passed
        // over. A type with no namespace is kept by this filter and then counts as foreign.
        var foreign = asm.GetTypes()
            .Where(t => !t.FullName!.StartsWith('<') && t.Namespace?.StartsWith("Microsoft.CodeAnalysis", StringComparison.Ordinal) != true
                && t.Namespace?.StartsWith("System.Runtime.CompilerServices", StringComparison.Ordinal) != true)
            .Where(t => t.Namespace != "Engine" && t.Namespace?.StartsWith("Engine.", StringComparison.Ordinal) != true)
            .Select(t => t.FullName);
        Assert.Empty(foreign);
        // a game type looked up by name would hide from the reference check
        Assert.DoesNotContain(UserStrings(asm), s => s.Contains("Tavorine.", StringComparison.Ordinal));
    }

    [Fact]
    public void The_fake_Java_layer_never_ships_in_the_game_assembly()
    {
        var game = Assembly.Load("Tavorine");
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == "Tavorine.Development");
        // GetTypes also returns internal and nested types, and Name leaves out the namespace, so a
        // Fake type is found wherever it is declared.
        Assert.DoesNotContain(game.GetTypes(), t => t.Name.StartsWith("Fake", StringComparison.Ordinal));
        // the runner takes it only in development builds
        var runner = XDocument.Load(Path.Combine(Repo, "src/Tavorine.Desktop/Tavorine.Desktop.csproj"));
        // Single demands exactly one such reference, so a second, unconditional one could not slip
        // in beside the conditional one.
        var reference = Assert.Single(runner.Descendants("ProjectReference"), r => r.Attribute("Include")!.Value.Contains("Tavorine.Development", StringComparison.Ordinal));
        Assert.Contains("Debug", reference.Attribute("Condition")?.Value ?? "", StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Engine")]
    [InlineData("Engine.Desktop")]
    public void The_engine_reads_none_of_the_game_s_environment_variables(string assembly)
    {
        var asm = Assembly.Load(assembly);
        // Case is ignored, so "tavorine_data_dir" would be caught as well.
        Assert.DoesNotContain(UserStrings(asm), s => s.Contains("TAVORINE_", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_headless_engine_reads_no_environment_variable_at_all()
    {
        using var pe = new PEReader(File.OpenRead(Assembly.Load("Engine").Location));
        var md = pe.GetMetadataReader();
        // Reflection does not list the members an assembly calls, so the metadata table is read
        // instead. The Kind test must come before the cast, which is valid only for a type
        // reference; the prefix also covers GetEnvironmentVariables.
        var calls = md.MemberReferences.Select(h => md.GetMemberReference(h))
            .Where(m => m.Parent.Kind == HandleKind.TypeReference
                && md.GetString(md.GetTypeReference((TypeReferenceHandle)m.Parent).Name) == "Environment"
                && md.GetString(m.Name).StartsWith("GetEnvironmentVariable", StringComparison.Ordinal))
            .Select(m => md.GetString(m.Name));
        Assert.Empty(calls);
    }

    /// <summary>
    /// The anchor at the start of a line leaves out indented, and so nested, types. Group 1 stops
    /// at '&lt;', so EventList&lt;T&gt; gives "EventList".
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex TopLevelPublicType = new(
        @"^public\s+(?:(?:sealed|static|abstract|partial|readonly|ref|unsafe)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?|delegate\s+\S+)\s+(\w+)",
        System.Text.RegularExpressions.RegexOptions.Multiline);

    [Theory]
    [InlineData("src")]
    [InlineData("bench")]
    public void Each_public_type_has_a_file_of_its_own_named_after_it(string folder)
    {
        var offenders = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repo, folder), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal)) continue;
            // Distinct lets a type and its generic namesake, or several parts of a partial type,
            // share one file.
            var names = TopLevelPublicType.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).Distinct().ToList();
            // a generic type's file carries its parameters in braces (EventList{T}.cs), a partial's part a suffix (SlotLine.Decision.cs)
            string stem = Path.GetFileNameWithoutExtension(file).Split('{', '.')[0];
            // A file without a top-level public type passes; one with a single such type must bear
            // its name.
            if (names.Count > 1 || (names.Count == 1 && names[0] != stem))
                offenders.Add($"{Path.GetRelativePath(Repo, file)}: {string.Join(", ", names)}");
        }
        Assert.Empty(offenders);
    }

    private static List<string> UserStrings(Assembly asm)
    {
        using var pe = new PEReader(File.OpenRead(asm.Location));
        var md = pe.GetMetadataReader();
        var strings = new List<string>();
        // Offset 0 of the user string heap holds the empty entry, so the walk starts at 1 and ends
        // when the next handle is nil.
        for (var h = MetadataTokens.UserStringHandle(1); !h.IsNil; h = md.GetNextHandle(h)) strings.Add(md.GetUserString(h));
        return strings;
    }
}
