/*
 * Checks event lists, both those read from scene files and those made in code. Invoke runs the
 * persistent calls from the file first and then the listeners added at run time. Most tests load a
 * scene, fetch its Switch and invoke one of its lists, then compare the order recorded in the
 * static Door.Calls and in local lists. Others cover changes during an invoke, failing calls,
 * registered operations and data assets as targets.
 */
using Engine.Core;
using Engine.Events;
using Engine.Scenes;
using Engine.Tests.Scenes;

namespace Engine.Tests.Events;

public class EventListTests : SceneTest
{
    private Scene LoadEvents() => LoadNow("scenes/events");

    private static Switch SwitchOf(Scene s) => Obj(s, "switch").GetComponent<Switch>()!;

    [Fact]
    public void Calls_from_a_scene_file_run_in_order_with_their_overloads_and_constants_then_listeners()
    {
        var scene = LoadEvents();
        var sw = SwitchOf(scene);
        // Added before the invoke, yet expected at the end of the record, because listeners follow
        // the calls from the file.
        sw.OnPress.AddListener(() => Door.Calls.Add("listener 1"));
        sw.OnPress.AddListener(() => Door.Calls.Add("listener 2"));

        sw.OnPress.Invoke();

        Assert.Equal(new[]
        {
            "Door.Execute()", "Door.Execute(Other)", "Door.SetSpeed(2.5)", "Door.Count(3)", "Door.Say(hi)", "Door.Toggle(True)",
            "Lamp.Execute()", // inactive object, disabled component: still called
            "listener 1", "listener 2",
        }, Door.Calls);
        var lamp = Obj(scene, "lamp").GetComponent<Door>()!;
        Assert.True(lamp.Enabled); // SetEnabled(true) built-in
        Assert.False(Obj(scene, "other").ActiveSelf); // SetActive(false) built-in
        // Index 1 is the Execute overload that takes an object, recorded above as
        // Door.Execute(Other); its constant was resolved to the Transform of that object.
        Assert.Equal(EventArgKind.Object, sw.OnPress.PersistentCalls[1].ArgumentKind);
        Assert.Same(Obj(scene, "other").Transform, sw.OnPress.PersistentCalls[1].Argument);
    }

    [Fact]
    public void A_typed_list_passes_its_argument_to_dynamic_calls_and_listeners()
    {
        var scene = LoadEvents();
        var sw = SwitchOf(scene);
        var seen = new List<string>();
        sw.OnPass.AddListener(t => seen.Add("listener " + t.Name));
        var other = Obj(scene, "other");

        // The dynamic call receives the Transform passed here, hence Door.Execute(Other), while
        // Other.Execute() is recorded without an argument.
        sw.OnPass.Invoke(other.Transform);
        sw.OnMove.Invoke(Obj(scene, "lamp").GetComponent<Door>()!); // Moved(Component) takes a Door

        Assert.Equal(new[] { "Door.Execute(Other)", "Other.Execute()", "Door.Moved(Lamp)" }, Door.Calls);
        Assert.Equal(new[] { "listener Other" }, seen);
    }

    [Fact]
    public void The_invoke_works_on_a_snapshot_and_skips_destroyed_targets()
    {
        var scene = LoadEvents();
        var sw = SwitchOf(scene);
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void Late() => calls.Add("late");
        // The first listener changes the list while it is being walked. The running invoke still
        // reaches Second, and Late is not run because it was added after the walk began.
        sw.OnPass.AddListener(_ =>
        {
            calls.Add("first");
            sw.OnPass.AddListener(_ => Late());
            // This new lambda equals no listener in the list, so nothing is removed. It must not
            // throw either, or the RemoveAllListeners after it would be skipped and the count
            // below would not be 0.
            sw.OnPass.RemoveListener(_ => { });
            sw.OnPass.RemoveAllListeners();
        });
        sw.OnPass.AddListener(_ => Second());
        SceneObject.Destroy(Obj(scene, "other"));

        sw.OnPass.Invoke(Obj(scene, "door").Transform);
        Assert.Equal(new[] { "Door.Execute(Door)" }, Door.Calls); // Other is destroyed: skipped
        Assert.Equal(new[] { "first", "second" }, calls); // removals during the invoke apply next time
        Assert.Equal(0, sw.OnPass.ListenerCount);

        calls.Clear();
        // The second invoke proves that the removal took effect and that Late, added before
        // RemoveAllListeners, was cleared with the rest.
        sw.OnPass.Invoke(Obj(scene, "door").Transform);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_throwing_call_is_logged_with_its_identity_and_the_rest_still_run_even_nested()
    {
        var scene = LoadEvents();
        var sw = SwitchOf(scene);
        int depth = 0;
        sw.OnFail.AddListener(() =>
        {
            // The counter stops the recursion: the outer run raises depth to 1 and invokes again,
            // the inner run raises it to 2 and returns. That makes two runs in total.
            if (++depth < 2) sw.OnFail.Invoke(); // the same list, re-entered
        });

        sw.OnFail.Invoke();

        // outer: Boom, Relay (runs Door.Chain -> Other.Execute), Execute, listener -> inner run of the same list
        Assert.Equal(new[]
        {
            "Door.Relay()", "Other.Execute()", "Door.Execute()",
            "Door.Relay()", "Other.Execute()", "Door.Execute()",
        }, Door.Calls);
        var errors = LogSink.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, m => Assert.Contains("Door.Boom() on 'Door' threw InvalidOperationException: boom", m));
    }

    [Fact]
    public void Later_layers_register_operations_and_a_component_operation_wins_over_a_registered_one()
    {
        var pulses = new List<string>();
        // Serves calls that name a target but no component: the lambda gets the scene object and
        // the boxed constant, which gives "D x2" for the Pulse entry below.
        EventOperations.RegisterObjectOperation("Pulse", EventArgKind.Int, (o, a) => pulses.Add($"{o.Name} x{a}"));
        EventOperations.RegisterComponentOperation<Door>("Label", EventArgKind.String, (d, a) => d.label = (string)a!);
        // Door has its own Count, so this registration must lose: "registered Count" may not
        // appear in pulses, and Door.Calls must hold D.Count(4).
        EventOperations.RegisterComponentOperation<Component>("Count", EventArgKind.Int, (_, _) => pulses.Add("registered Count"));
        using var content = new TempContent("scenes/s.json").Write("scenes/s.json", """
            { "objects": [
              { "id": "d", "name": "D", "components": [ { "type": "Door" } ] },
              { "id": "s", "components": [ { "type": "Switch", "fields": { "OnPress": [
                { "target": "@d", "method": "Pulse", "arg": { "int": 2 } },
                { "target": "@d", "component": "Door", "method": "Label", "arg": { "string": "set" } },
                { "target": "@d", "component": "Door", "method": "Count", "arg": { "int": 4 } }
              ] } } ] } ] }
            """);
        var scene = LoadNow("scenes/s");

        Obj(scene, "s").GetComponent<Switch>()!.OnPress.Invoke();

        Assert.Equal(new[] { "D x2" }, pulses);
        Assert.Equal("set", Obj(scene, "d").GetComponent<Door>()!.label);
        Assert.Equal(new[] { "D.Count(4)" }, Door.Calls);
    }

    [Fact]
    public void A_call_may_name_a_data_asset_and_run_its_own_operations_with_constants()
    {
        using var content = new TempContent("scenes/s.json")
            .Write("data/tally.json", """{ "type": "Tally", "fields": { "count": 1 } }""")
            .Write("scenes/s.json", """
            { "objects": [ { "id": "s", "components": [ { "type": "Switch", "fields": { "OnPress": [
                { "target": "asset:data/tally", "method": "Mark" },
                { "target": "asset:data/tally", "method": "Add", "arg": { "int": 5 } },
                { "target": "asset:data/tally", "method": "Note", "arg": { "string": "done" } }
              ] } } ] } ] }
            """);
        var scene = LoadNow("scenes/s");
        var list = Obj(scene, "s").GetComponent<Switch>()!.OnPress;

        list.Invoke();

        // Loading the asset again returns the very instance the calls worked on, so their effect
        // is visible here. The count starts at 1, Add brings 5 and Mark accounts for the remaining
        // 1, giving 7.
        var tally = Assets.Load<Tally>("data/tally");
        Assert.Equal(7, tally.count);
        Assert.Equal("done", tally.last);
        Assert.Same(tally, list.PersistentCalls[0].TargetAsset);
        Assert.Null(list.PersistentCalls[0].Target);
        Assert.Equal("Tally.Add(5) on asset 'data/tally'", list.PersistentCalls[1].ToString());
    }

    [Fact]
    public void Lists_made_in_code_run_listeners_in_the_order_added_and_remove_the_last_occurrence()
    {
        var list = new EventList<int>();
        var seen = new List<string>();
        Action<int> a = n => seen.Add($"a{n}");
        list.AddListener(a);
        list.AddListener(n => seen.Add($"b{n}"));
        list.AddListener(a);
        // The list holds a, b, a at this point. Dropping the last a leaves a1, b1; dropping the
        // first would give b1, a1.
        list.RemoveListener(a);
        list.Invoke(1);
        Assert.Equal(new[] { "a1", "b1" }, seen);
    }
}
