using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>A host whose content root is tests/Engine.Tests/TestContent, with this assembly's types registered.</summary>
public abstract class SceneTest : HostTest
{
    protected static readonly string FixtureRoot = FindFixtures();

    protected SceneTest()
    {
        TypeRegistry.Register(typeof(SceneTest).Assembly);
        ContentRoot.Path = FixtureRoot;
        Journal.Lines.Clear();
        Door.Calls.Clear();
    }

    /// <summary>Loads additively and runs the frame that activates it.</summary>
    protected Scene LoadNow(string path)
    {
        var op = SceneFlow.LoadAdditive(path);
        Frame();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        return op.Scene;
    }

    protected static SceneObject Obj(Scene scene, string id) =>
        scene.FindById(id) ?? throw new Xunit.Sdk.XunitException($"no object '{id}' in {scene.Path}");

    public override void Dispose()
    {
        base.Dispose();
        ContentRoot.UseDefault();
    }

    // The fixtures sit beside the project; walking up from the output folder finds them without copying.
    private static string FindFixtures()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "TestContent");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new InvalidOperationException("tests/Engine.Tests/TestContent not found above " + AppContext.BaseDirectory);
    }
}
