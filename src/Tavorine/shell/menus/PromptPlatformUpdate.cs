using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// Shows the button-prompt picture of the device in use: the pad's family for a gamepad (PlayStation, Nintendo,
/// else Xbox), the touch picture for any other scheme (the keyboard included).
/// </summary>
public sealed class PromptPlatformUpdate : Component
{
    public SceneObject? _pc;
    public SceneObject? _xbox;
    public SceneObject? _switch;
    public SceneObject? _ps;
    public SceneObject? _touch;
    public SceneObject? _custom;
    public bool wasGamepad;

    private static bool IsGamepad => MyPlayerInput.instance.IsAlive() && MyPlayerInput.instance.isGamepad;

    protected override void OnFirstFrame()
    {
        wasGamepad = IsGamepad;
        ManualUpdate();
    }

    protected override void OnFrame()
    {
        bool pad = IsGamepad;
        if (pad == wasGamepad) return;
        wasGamepad = pad;
        ManualUpdate();
    }

    public void ManualUpdate()
    {
        if (wasGamepad) InputTypeUpdate("Gamepad");
        else InputTypeUpdate(MyPlayerInput.instance.IsAlive() ? MyPlayerInput.instance.GetCurrentScheme() ?? "" : "");
    }

    public void InputTypeUpdate(string scheme)
    {
        HideAll();
        // a trailer capture with the prompts switched off
        if (Tools.DebugOptions.hide_prompts && Tools.DevTools.IsTrailer()) return;
        if (!string.Equals(scheme, "Gamepad", StringComparison.OrdinalIgnoreCase))
        {
            Show(_touch);
            return;
        }
        string name = (EngineHost.Current.GetSystem<InputSystem>().CurrentGamepad?.DisplayName ?? "").ToLowerInvariant();
        if (name.Contains("dualsense") || name.Contains("dualshock")) Show(_ps);
        else if (name.Contains("nintendo") || name.Contains("switch")) Show(_switch);
        else Show(_xbox);
    }

    /// <summary>Shows the picture of a scheme by name, as the device change would.</summary>
    public void TestSchemeUI(string scheme_name) => InputTypeUpdate(scheme_name);

    public void TestPC() => Only(_pc);
    public void TestPS() => Only(_ps);
    public void TestXBX() => Only(_xbox);
    public void TestSWITCH() => Only(_switch);
    public void TestTOUCH() => Only(_touch);

    private void Only(SceneObject? o)
    {
        HideAll();
        Show(o);
    }

    private void HideAll()
    {
        foreach (var o in new[] { _pc, _xbox, _switch, _ps, _touch, _custom })
            if (o.IsAlive()) o.SetActive(false);
    }

    private static void Show(SceneObject? o)
    {
        if (o.IsAlive()) o.SetActive(true);
    }
}
