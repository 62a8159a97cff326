using Engine.Input;

namespace Tavorine.Desktop;

/// <summary>
/// One step of an --input script; <see cref="Frames"/> is the hold or wait length, <see cref="With"/> a second
/// key held together with <see cref="Key"/> (a chord such as Shift+G).
/// </summary>
public readonly record struct InputStep(InputStepKind Kind, Key Key, int Frames, Key? With = null)
{
    public override string ToString() => Kind switch
    {
        InputStepKind.Wait => $"wait:{Frames}",
        InputStepKind.Hold => $"hold:{Key}:{Frames}",
        InputStepKind.Key => With is { } with ? $"key:{Key}+{with}:{Frames}" : $"key:{Key}:{Frames}",
        _ => $"{Kind.ToString().ToLowerInvariant()}:{Key}",
    };
}
