/*
 * Checks the wiring of the menu canvas in two ways. The first test walks the serialized fields of
 * all components in the canvas template, uses Targets to unpack the objects they point at, and
 * lists those that lead outside. The second takes the live canvas and checks that its Back calls
 * reach this canvas's controller.
 */
using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Scenes;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Menus;

/// <summary>The menu canvas is assembled from page templates; every page must end up wired to this canvas.</summary>
public class CanvasPagesTests : MenuTest
{
    [Fact]
    public void Every_reference_and_call_of_the_canvas_template_stays_inside_the_canvas()
    {
        var template = Templates.Load(CanvasTemplate);
        // a "template:" field names another template's root, as the second player's join does; a page is never one
        var pageRoots = Directory.GetFiles(System.IO.Path.Combine(TestContent.GameContentRoot, "scenes/menus/pages"), "*.json")
            .Select(f => SceneSystem.Current.Templates.Load("scenes/menus/pages/" + System.IO.Path.GetFileNameWithoutExtension(f)).Root.Transform).ToHashSet();
        // Guards the set itself: with no page roots in it, a reference to a page template's root
        // would pass as a harmless one. Adding a page means changing this count and the one in the
        // next test.
        Assert.Equal(20, pageRoots.Count);
        var outside = new List<string>();
        int references = 0;
        foreach (var comp in template.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var f in SerializedFields.Of(comp.GetType()).Fields)
                foreach (var target in Targets(f.GetValue(comp)))
                {
                    references++;
                    // An outside target with a parent lies within some other template and is
                    // reported. One without a parent is reported only if it is a page's root.
                    if (RootOf(target) != template.Transform && (target.Parent != null || pageRoots.Contains(target))) outside.Add($"{Path(comp.Transform)}: {comp.GetType().Name}.{f.Name} -> {Path(target)}");
                }

        // An empty list would also result from a walk that found nothing, hence the minimum on
        // references below.
        Assert.Empty(outside);
        Assert.True(references > 300, $"only {references} references seen");
    }

    [Fact]
    public void The_pages_and_their_back_buttons_reach_the_controller_of_this_canvas()
    {
        var pages = Canvas.GetComponentsInChildren<SubMenu>(includeInactive: true);
        Assert.Equal(20, pages.Select(p => p.SceneObject).Distinct().Count());
        var backs = Canvas.GetComponentsInChildren<Engine.UI.UIButton>(includeInactive: true)
            .SelectMany(b => b.Click.PersistentCalls).Where(c => c.Operation == "Back").ToArray();
        Assert.True(backs.Length >= 18, $"{backs.Length} back buttons");
        Assert.All(backs, c => Assert.Same(Menus, c.TargetComponent));
    }

    /// <summary>
    /// Yields the transforms a field value leads to, going into collections and into both the
    /// target and the argument of event calls. Null and plain values match no case and yield
    /// nothing.
    /// </summary>
    private static IEnumerable<Transform> Targets(object? value)
    {
        switch (value)
        {
            case SceneObject o: yield return o.Transform; break;
            case Component c: yield return c.Transform; break;
            case EventListBase list:
                foreach (var call in list.PersistentCalls)
                {
                    if (call.Target != null) yield return call.Target.Transform;
                    foreach (var t in Targets(call.Argument)) yield return t;
                }
                break;
            case IEnumerable items and not string:
                foreach (var item in items)
                    foreach (var t in Targets(item)) yield return t;
                break;
        }
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent != null) t = t.Parent;
        return t;
    }

    private static string Path(Transform t) => t.Parent == null ? t.Name : Path(t.Parent) + "/" + t.Name;
}
