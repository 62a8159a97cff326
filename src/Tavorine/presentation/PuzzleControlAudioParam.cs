using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>While enabled, the area music plays its puzzle variant ("puzzle_control" 0).</summary>
public sealed class PuzzleControlAudioParam : Component
{
    protected override void OnEnable() => Controller()?.PuzzleControl(0);

    protected override void OnDisable() => Controller()?.PuzzleControl(1);

    private static AudioController? Controller() => AudioController.instance.IsAlive() ? AudioController.instance : null;
}
