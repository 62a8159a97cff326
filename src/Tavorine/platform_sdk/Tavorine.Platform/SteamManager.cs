using Engine.Core;

namespace Tavorine.Platform;

/// <summary>A store client that this build does not have: never initialised.</summary>
public class SteamManager : Component
{
    public bool is_demo;

    public static bool Initialized => false;
}
