using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Input;

/// <summary>A game host with the scripted device driving its input, and the input facade on its own object.</summary>
public abstract class InputTest : GridTest
{
    protected readonly InputSystem Input;
    protected readonly ScriptedInput Script;

    protected InputTest()
    {
        Input = Host.GetSystem<InputSystem>();
        Script = new ScriptedInput(Input);
    }

    /// <summary>The facade (with the default bindings it adds itself) and a probe that reads it as the grid would.</summary>
    protected (MyPlayerInput Facade, FacadeProbe Probe) MakeFacade()
    {
        var obj = new SceneObject("Input");
        var facade = obj.AddComponent<MyPlayerInput>();
        var probe = obj.AddComponent<FacadeProbe>();
        return (facade, probe);
    }

    /// <summary>A pad the facade's player has picked up (a button pressed and let go).</summary>
    protected Gamepad PadInUse(int framesAfter = 1)
    {
        var pad = Input.Gamepads.Count > 0 ? Input.Gamepads[0] : Script.AddGamepad("Pad A");
        Script.Press(pad, GamepadButton.South);
        Frames(1 + framesAfter);
        return pad;
    }
}
