/*
 * Checks the delegates that CompiledCalls builds from a MethodInfo, in a boxed form taking an
 * object argument and a typed form cast to an Action. Lever is the target: its operations write
 * their name and argument to Log, which the tests compare. HeavyLever overrides Pull, so a
 * delegate built from the base method must still dispatch virtually.
 */
using Engine.Core;
using Engine.Events;

namespace Engine.Tests.Events;

public class CallDelegateTests : HostTest
{
    public static TheoryData<string, object?, string> BoxedCalls => new()
    {
        { "Pull", null, "HeavyLever.Pull" },      // declared virtual on the base: the override runs
        { "Count", 3, "Count(3)" },                // a result is dropped
        { "Ready", null, "Ready" },
        { "Hold", 2.5f, "Hold(2.5)" },             // a boxed float into a float? parameter
        { "Hand", null, "Hand(none)" },            // a null reference constant
        { "Label", "crank", "Label(crank)" },
    };

    [Theory]
    [MemberData(nameof(BoxedCalls))]
    public void A_call_with_a_constant_reaches_the_operation_of_the_component(string method, object? arg, string expected)
    {
        var lever = new SceneObject("Lever").AddComponent<HeavyLever>();
        CompiledCalls.Boxed(typeof(Lever).GetMethod(method)!)(lever, arg);
        Assert.Equal(new[] { expected }, lever.Log);
    }

    [Fact]
    public void A_call_with_the_list_argument_passes_it_as_it_is_and_a_value_argument_without_allocating()
    {
        var lever = new SceneObject("Lever").AddComponent<HeavyLever>();
        // Hand declares a Component parameter while the delegate takes a HeavyLever, so the typed
        // form must accept an argument type derived from the parameter type.
        var hand = (Action<Component, HeavyLever>)CompiledCalls.Typed(typeof(Lever).GetMethod("Hand")!, typeof(HeavyLever));
        var count = (Action<Component, int>)CompiledCalls.Typed(typeof(Lever).GetMethod("Count")!, typeof(int));
        hand(lever, lever);
        // Runs the delegate once before measuring, so first-call work falls outside the count.
        count(lever, 1);
        // Reserves room ahead of the measured call, so growth of the list's array cannot be
        // counted as an allocation of the delegate.
        lever.Log.Capacity = 16;

        using var exact = AllocationCount.Exact();
        long before = AllocationCount.Now;
        count(lever, 2);
        long allocated = AllocationCount.Now - before;

        Assert.Equal(new[] { "Hand(Lever)", "Count(1)", "Count(2)" }, lever.Log);
        Assert.Equal(0, allocated); // no boxed argument on the way
    }
}

internal class Lever : Component
{
    public readonly List<string> Log = new();
    public virtual void Pull() => Log.Add("Lever.Pull");
    public int Count(int n)
    {
        // The literal for 2 avoids building a string, which would otherwise allocate inside the
        // measured call; other numbers are formatted.
        Log.Add(n == 2 ? "Count(2)" : $"Count({n})");
        return n;
    }
    public bool Ready()
    {
        Log.Add("Ready");
        return true;
    }
    public void Hold(float? seconds) => Log.Add($"Hold({seconds?.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
    public void Hand(Component? c) => Log.Add($"Hand({c?.Name ?? "none"})");
    public void Label(string s) => Log.Add($"Label({s})");
}

internal sealed class HeavyLever : Lever
{
    public override void Pull() => Log.Add("HeavyLever.Pull");
}
