using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>A point on the hero that holds still while she wraps round a line, so the camera does not fly across the room.</summary>
public sealed class YornaFollowPoint : Component
{
    public bool follow_paused;

    private bool _subscribed;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        SlotLine.OnPlayerLoop += PauseFollow;
        SlotLine.OnMovementEnd_EndPass += ResumeFollow;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        SlotLine.OnPlayerLoop -= PauseFollow;
        SlotLine.OnMovementEnd_EndPass -= ResumeFollow;
        _subscribed = false;
    }

    public void PauseFollow() => follow_paused = true;

    public void ResumeFollow() => follow_paused = false;

    protected override void OnFrame()
    {
        if (follow_paused) return;
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (hero.IsAlive()) Transform.Position = hero.Transform.Position;
    }
}
