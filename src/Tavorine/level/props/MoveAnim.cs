using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Tavorine.Level.Props;

/// <summary>Tweens its object by an offset, or to a place, when a level script asks.</summary>
public sealed class MoveAnim : Component
{
    public bool relative;
    public Vector3 movement;
    public Ease ease = Ease.OutQuad;

    public void Execute(float duration) =>
        Tweens.Move(Transform, relative ? Transform.Position + movement : movement, duration).SetEase(ease);
}
