using Engine.Core;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>Runs an effect data asset for this object, at once or as a routine on this component.</summary>
public sealed class EffectCaller : Component
{
    public EffectSO? effect_to_call;

    public void Execute() => effect_to_call?.Execute(this);

    public void ExecuteRoutine()
    {
        if (effect_to_call != null) StartRoutine(effect_to_call.ExecuteRoutine(this));
    }
}
