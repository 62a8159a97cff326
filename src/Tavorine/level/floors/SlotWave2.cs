using Engine.Core;

namespace Tavorine.Level.Floors;

/// <summary>A wave that its animation ends: the clip's event destroys it.</summary>
public sealed class SlotWave2 : Component
{
    public void DestruirWave() => SceneObject.Destroy(SceneObject);
}
