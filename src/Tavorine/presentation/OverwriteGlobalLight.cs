using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Sets the main light's brightness from level scripts, and puts it back to full.</summary>
public sealed class OverwriteGlobalLight : Component
{
    public float intensity;

    public void Enable() => SetValue();

    public void SetValue() => SetUpEffects.SetMainLight(intensity);

    public void ResetValue() => SetUpEffects.SetMainLight(1f);
}
