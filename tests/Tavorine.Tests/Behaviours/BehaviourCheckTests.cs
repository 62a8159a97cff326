/*
 * Loads a one-object scene from inline JSON and reads the outcome from the load operation's Error:
 * a StayInArea with a delay_movement of 0.1 must be refused, while zero loads.
 */
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Behaviours;

public class BehaviourCheckTests : GridTest
{
    private const string Scene = "scenes/bad.json";

    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0f, false)]
    public void A_creature_keeping_to_its_area_with_a_delayed_hop_is_refused_at_load_naming_it(float delay, bool refused)
    {
        // The invariant culture keeps the decimal point a dot; a comma culture would write 0,1 and
        // break the JSON before the rule is reached.
        var op = LoadSceneText(Scene, "{ \"objects\": [ { \"id\": \"hare\", \"name\": \"hare\", \"components\": [ "
            + "{ \"type\": \"StayInArea\", \"fields\": { \"delay_movement\": " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture) + " } } ] } ] }");
        if (!refused)
        {
            Assert.Null(op.Error);
            return;
        }
        var error = Assert.IsType<ContentException>(op.Error);
        Assert.Contains("scenes/bad.json: object 'hare'", error.Message);
        Assert.Contains("delay_movement", error.Message);
    }
}
