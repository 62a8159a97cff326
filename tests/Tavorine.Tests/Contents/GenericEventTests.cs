using Engine.Core;
using Engine.Scenes;
using Tavorine.Level.Props;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class GenericEventTests : GridTest
{
    public static TheoryData<string, string, bool, string> Chains => new()
    {
        // the first link's condition, the second's, whether the second is switched on, the lists that ran
        { "", "", true, "ab" },
        { "yes", "yes", true, "ab" },
        { "no", "", true, "" },
        { "", "no", true, "a" },
        { "", "", false, "a" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_chain_runs_each_link_whose_condition_holds_and_stops_at_a_failing_or_switched_off_one(string first, string second, bool secondOn, string ran)
    {
        Conditions.Evaluator = s => s == "yes";
        var log = new System.Text.StringBuilder();
        var a = Link("a", first, log);
        var b = Link("b", second, log);
        b.Enabled = secondOn;
        a.other_scene_event = new CrossSceneRef("event-b");
        b.other_scene_event = new CrossSceneRef("event-a"); // round again: it stops where it started
        a.Execute();
        Assert.Equal(ran, log.ToString());
    }

    [Fact]
    public void A_link_to_an_object_not_loaded_ends_the_chain_quietly()
    {
        var log = new System.Text.StringBuilder();
        var a = Link("a", "", log);
        a.other_scene_event = new CrossSceneRef("elsewhere");
        a.Execute();
        Assert.Equal("a", log.ToString());
    }

    private static GenericEvent Link(string name, string condition, System.Text.StringBuilder log)
    {
        var o = new SceneObject(name);
        o.AddComponent<PersistentId>().Id = "event-" + name;
        var e = o.AddComponent<GenericEvent>();
        e.luaCondition = condition;
        e.OnExecute.AddListener(() => log.Append(name));
        return e;
    }
}
