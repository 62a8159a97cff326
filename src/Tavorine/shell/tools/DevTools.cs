using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Tools;

/// <summary>
/// Which builds get the developers' and capture tools: trailer builds, and runs that switch <see cref="development"/>
/// on. A player's build never reacts to their keys, and fast travel (which plays in the throw-away slot) is not offered.
/// </summary>
public static class DevTools
{
    private sealed class PerHost
    {
        public bool Development;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>A development run: the tools work in any build type.</summary>
    public static bool development { get => _host.Value.Development; set => _host.Value.Development = value; }

    public static bool IsTrailer()
    {
        var master = GameMasterManager.instance;
        return master.IsAlive() && master.current_build_type == GameMasterManager.build_type.trailer;
    }

    public static bool Allowed() => development || IsTrailer();

    /// <summary>The physical keyboard, read directly (the tools bypass the input actions).</summary>
    public static Keyboard Keys => InputSystem.Current.Keyboard;

    /// <summary>Left Shift held and <paramref name="key"/> pressed this frame.</summary>
    public static bool ShiftPressed(Key key) => Keys.IsHeld(Key.LeftShift) && Keys.WasPressedThisFrame(key);
}
