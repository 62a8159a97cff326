/*
 * Compares two ways of listing a scene's components: a plain walk over its objects, and the lookup
 * by kind that load checks use. A temporary check is registered, the scene is loaded so that the
 * check runs, and the outcome is carried out of the callback in captured variables and asserted
 * once the check is unregistered.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>
/// The load checks find a kind's components among the host's own by kind; in every scene of the build list they are the
/// ones, and in the order, that a walk of its objects meets them.
/// </summary>
public class SceneWalkOrderTests : GridTest
{
    /// <summary>
    /// Reads the build list itself, so a scene added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        using var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(TestContent.GameContentRoot, "build.json")));
        foreach (var scene in build.RootElement.GetProperty("scenes").EnumerateArray()) data.Add(scene.GetString()!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Each_kind_is_found_as_a_walk_of_the_objects_meets_it(string scene)
    {
        string? problem = null;
        int seen = -1;
        // A fresh name for each case keeps this check from clashing with one already registered.
        string name = "walk order " + Guid.NewGuid().ToString("N");
        SceneChecks.Register(name, walk =>
        {
            if (walk.Scene.Path != scene) return;
            var walked = new List<Component>();
            for (int i = 0; i < walk.ObjectCount; i++)
                foreach (var c in walk.ObjectAt(i).Components)
                    if (!c.IsDestroyed) walked.Add(c);
            // Stays at -1 if the check never ran for this scene and is 0 if the walk met nothing;
            // both fail the first assertion below.
            seen = walked.Count;
            problem = Differ("every component", walked, walk.Of(typeof(Component)));
            // Asks for each runtime type met, subclasses included in the match. Only the first
            // difference is kept.
            foreach (var kind in walked.Select(c => c.GetType()).Distinct())
                problem ??= Differ(kind.Name, walked.Where(kind.IsInstanceOfType).ToList(), walk.Of(kind));
            // Asked for separately, because the loop above skips it where no component has exactly
            // this type.
            problem ??= Differ("Contenido", walked.OfType<global::Tavorine.Contents.Contenido>().Cast<Component>().ToList(), walk.Of(typeof(global::Tavorine.Contents.Contenido)));
        });
        try
        {
            SceneFlow.LoadAdditive(scene);
            Frame();
        }
        finally
        {
            // Runs even when loading throws, so the check cannot linger into later tests.
            SceneChecks.Unregister(name);
        }
        Assert.True(seen > 0, $"{scene}: the checks did not run or saw nothing");
        Assert.True(problem == null, $"{scene}: {problem}");
    }

    /// <summary>
    /// Returns null when both lists hold the same components in the same order. The shared length
    /// is compared first, so with 3 walked and 2 found that agree so far, the difference in count
    /// is what gets reported.
    /// </summary>
    private static string? Differ(string what, List<Component> walked, Found<Component> found)
    {
        for (int i = 0; i < Math.Min(walked.Count, found.Count); i++)
            if (walked[i] != found[i])
                return $"{what}: {i}th is {found[i].SceneObject.Path}:{found[i].GetType().Name}, the walk meets {walked[i].SceneObject.Path}:{walked[i].GetType().Name}";
        return walked.Count == found.Count ? null : $"{what}: {found.Count} found, the walk meets {walked.Count}";
    }
}
