using Engine.Core;

namespace Tavorine.Shell.Flow;

/// <summary>Kept for scenes that still carry it; it does nothing.</summary>
public sealed class EpicSessionController : Component
{
}
