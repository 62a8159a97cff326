using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Presentation;

namespace Tavorine.Level.Puzzles;

/// <summary>A one-shot turn of a scene object to fixed angles, for event lists.</summary>
public sealed class RotateAnim : Component
{
    public SoundEventRef rotation_sfx;
    public Vector3 final_euler;
    public Ease easing = Ease.OutQuad;

    public void Execute()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(rotation_sfx);
        Tweens.Rotate(Transform, final_euler, 0.5f).SetEase(easing);
    }

    /// <summary>At once, without sound (a restore).</summary>
    public void ExecuteDiscrete() => Transform.Rotation = final_euler.Z;
}
