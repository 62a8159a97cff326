using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Props;

/// <summary>Runs its list each time it is enabled.</summary>
public sealed class OnEnableExecute : Component
{
    public EventList execute = new();

    protected override void OnEnable() => execute?.Invoke();
}
