using Engine.Core;

namespace Tavorine.Tests.Input;

/// <summary>Runs a check each frame between the facade's refresh and the grid's update.</summary>
[ExecutionOrder(-75)]
public sealed class FrameHook : Component
{
    public Action? Run;

    protected override void OnFrame() => Run?.Invoke();
}
