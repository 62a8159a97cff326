using Engine.Input;

namespace Tavorine.Desktop;

/// <summary>One step of an --input script; <see cref="Frames"/> is the hold or wait length.</summary>
public readonly record struct InputStep(InputStepKind Kind, Key Key, int Frames)
{
    public override string ToString() => Kind switch
    {
        InputStepKind.Wait => $"wait:{Frames}",
        InputStepKind.Hold => $"hold:{Key}:{Frames}",
        _ => $"{Kind.ToString().ToLowerInvariant()}:{Key}",
    };
}
