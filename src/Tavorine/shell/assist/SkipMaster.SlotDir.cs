using System.Numerics;
using Tavorine.Grid;

namespace Tavorine.Shell.Assist;

public sealed partial class SkipMaster
{
    /// <summary>A hop candidate and the direction from the hero's point toward it (zero for none).</summary>
    public readonly record struct SlotDir(Slot? slot, Vector3 dir)
    {
        public static readonly SlotDir None = new(null, Vector3.Zero);
    }
}
