using Engine.Core;
using Engine.Events;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>A one-shot for the next area change: runs its list, then switches its own object off.</summary>
public sealed class ExecuteOnAreaChange : Component
{
    public EventList OnAreaChange = new();

    private Area.AreaChange? _onArea;

    protected override void OnEnable() => Area.OnAreaChange += _onArea ??= Changed;

    protected override void OnDisable() => Area.OnAreaChange -= _onArea;

    private void Changed(Area? old_area, Area new_area)
    {
        OnAreaChange?.Invoke();
        SceneObject.SetActive(false);
    }
}
