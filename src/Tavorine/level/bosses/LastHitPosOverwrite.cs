using System.Numerics;
using Engine.Core;

namespace Tavorine.Level.Bosses;

/// <summary>Gives each gathered piece of a group its place under the carrier, and keeps the group from being put down.</summary>
public sealed class LastHitPosOverwrite : Component
{
    public Vector3[] positions = System.Array.Empty<Vector3>();
}
