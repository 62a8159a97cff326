using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>A particle effect copied into the active area's scenery.</summary>
public sealed class CustomParticleEffect : EffectSO
{
    public SceneObject? particle;

    /// <summary>At the caller, just in front of it.</summary>
    public override void Execute(Component caller)
    {
        if (particle == null || caller == null) return;
        SceneObject.Instantiate(particle, caller.Transform.Position - new Vector3(0f, 0f, 0.01f), 0f, Scenery());
    }

    public override void Execute(Vector3 position, float euler_z, Color tint, Transform? parent)
    {
        if (particle == null) return;
        var copy = SceneObject.Instantiate(particle, position, 0f, Scenery());
        copy.Transform.SetParent(parent, keepWorld: true);
        if (copy.GetComponent<ParticleEmitter>() is { } emitter) emitter.StartColor = tint;
        copy.Transform.Rotation = euler_z;
    }

    /// <summary>The active area's scenery; the scene root before any area is active.</summary>
    private static Transform? Scenery() =>
        Area.active_area.IsAlive() && Area.active_area.scenery.IsAlive() ? Area.active_area.scenery : null;
}
