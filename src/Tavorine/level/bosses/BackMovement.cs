using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A boss body that recoils against the hero's moves on its cells, while its feet (the children of <see cref="feet"/>)
/// step after it one at a time as the body leaves them behind.
/// </summary>
public sealed class BackMovement : Component
{
    public const float Recoil = 10f;
    public const float RecoilSeconds = 1f;
    public const float StepSeconds = 0.2f;

    public List<Slot> slots_to_check = new();
    public Transform? feet;
    public Vector3 movement_dir;
    public bool main_step_moving;

    private SlotLine.Movement? _onStart;
    private Action? _onRecoiled;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= MoveStart;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    private void MoveStart(Vector3 dir)
    {
        if (main_step_moving || !Fist.HeroOnCells(slots_to_check)) return;
        movement_dir = new Vector3(-dir.X, -dir.Y, 0f);
        main_step_moving = true;
        Log.Info($"Body '{SceneObject.Path}' lurches back from the move.", this);
        Tweens.Move(Transform, Transform.Position + Recoil * movement_dir, RecoilSeconds).SetEase(Ease.Linear)
            .OnComplete(_onRecoiled ??= Recoiled);
    }

    private void Recoiled() => main_step_moving = false;

    protected override void OnFrame()
    {
        var last = Feet.last_moved;
        if (last.IsAlive() && last!.is_moving || feet == null) return;
        for (int i = 0; i < feet.ChildCount; i++)
        {
            var foot = feet.GetChild(i).SceneObject.GetComponent<Feet>();
            if (foot == null || foot == last || foot.is_moving || !foot.IsActiveAndEnabled || foot.InsideBoundaries()) continue;
            foot.Move(movement_dir, StepSeconds);
            break;
        }
    }
}
