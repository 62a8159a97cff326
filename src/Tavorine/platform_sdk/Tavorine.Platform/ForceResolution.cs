using Engine.Core;

namespace Tavorine.Platform;

/// <summary>Placed in scenes of other builds; on these platforms the resolution is left to the window.</summary>
public class ForceResolution : Component
{
}
