using Engine.Core;
using Engine.Events;

namespace Tavorine.Grid;

/// <summary>A veto the grid asks before two contents combine.</summary>
public abstract class IgnoreCombinationCondition : Component
{
    public bool disabled;
    public EventList OnIgnore = new();

    public abstract bool HaveToIgnore();
}
