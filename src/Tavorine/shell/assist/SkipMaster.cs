using Engine.Core;

namespace Tavorine.Shell.Assist;

/// <summary>The puzzle-skip assist of the main scene. Only the mode flag is here so far: input reads it.</summary>
public sealed class SkipMaster : SceneSingleton<SkipMaster>
{
    /// <summary>Skip mode is running: the interact button is taken even while the grid is busy.</summary>
    public bool skip_on;

    /// <summary>The player's assist setting lets skips happen at all.</summary>
    public bool skip_allowed;
}
