using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Input;

/// <summary>A host with its input system, a script driving it, and the game's default asset.</summary>
public abstract class InputTest : HostTest
{
    protected readonly InputSystem Input;
    protected readonly ScriptedInput Script;

    protected InputTest()
    {
        Input = Host.GetSystem<InputSystem>();
        Script = new ScriptedInput(Input);
    }

    /// <summary>A fresh copy of content/input/default.json.</summary>
    protected InputActionAsset DefaultAsset() => Input.LoadAsset("input/default.json").Clone();

    /// <summary>A player object with the default asset, enabled on its "Player" map.</summary>
    protected PlayerInput MakePlayer(string name = "Player")
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        var p = obj.AddComponent<PlayerInput>();
        p.AssetFile = "input/default.json";
        obj.SetActive(true);
        return p;
    }
}
