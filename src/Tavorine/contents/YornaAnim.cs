using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>
/// The hero's walk: the grid slides her line under her, and each move that carries her plays one step, "walk_a"
/// and "walk_b" by turns, and turns her toward the move.
/// </summary>
public sealed class YornaAnim : ActorAnimation
{
    public const string WalkA = "walk_a";
    public const string WalkB = "walk_b";
    public const string Walking = "walking";

    public Contenido? myContenido;

    /// <summary>Which step comes next: true "walk_a". It flips after every step, whatever the direction.</summary>
    public bool to_the_right = true;

    // kept so the raise adds and removes the same delegates without making new ones
    private SlotLine.Movement? _walk;
    private SlotLine.MovementEnd? _end;

    protected override void OnEnable()
    {
        _walk ??= WalkAnim;
        _end ??= EndWalk;
        SlotLine.OnMovementStart += _walk;
        SlotLine.OnMovementEnd_EndPass += _end;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= _walk;
        SlotLine.OnMovementEnd_EndPass -= _end;
    }

    protected override void OnFirstFrame() => myContenido = GetComponent<Contenido>();

    public void WalkAnim(Vector3 currentDirection)
    {
        if (!IsMain()) return;
        if (myAnimator == null || !myAnimator.SceneObject.ActiveInHierarchy) Init();
        var cell = myContenido!.mySlot;
        if (cell == null) return;
        if (cell.is_raft_slot && cell.GetSlot(currentDirection) == null)
        {
            // the grid moves the raft, not her line: she only turns
            Turn(currentDirection);
            return;
        }
        if (!cell.on_movement_list) return;
        if (myAnimator != null)
        {
            if (!myAnimator.GetBool(Walking)) myAnimator.Play(to_the_right ? WalkA : WalkB);
            myAnimator.SetBool(Walking, true);
        }
        Turn(currentDirection);
        to_the_right = !to_the_right;
    }

    public void EndWalk()
    {
        if (!IsMain()) return;
        if (myAnimator == null) Init();
        if (myAnimator != null) myAnimator.SetBool(Walking, false);
    }

    public void ToIdle()
    {
        if (myAnimator != null) myAnimator.Play(IdleState);
    }

    /// <summary>Shows the hat prop (the second child of the pivot).</summary>
    public void AddHat() => SetHatProp(true);

    public void RemoveHat() => SetHatProp(false);

    private void SetHatProp(bool on)
    {
        if (Transform.ChildCount == 0 || Transform.GetChild(0).ChildCount < 2)
        {
            Log.Warning($"'{SceneObject.Path}' has no hat prop (child 1 of its pivot).", this);
            return;
        }
        Transform.GetChild(0).GetChild(1).SceneObject.SetActive(on);
    }

    private bool IsMain()
    {
        myContenido ??= GetComponent<Contenido>();
        var line = SlotLine.instance;
        return line.IsAlive() && myContenido != null && line.mainObj == myContenido;
    }

    private void Turn(Vector3 dir)
    {
        var r = myContenido!.rendererContenido;
        if (r == null) return;
        if (MathX.SameDirection(dir, MathX.Left)) r.FlipX = true;
        else if (MathX.SameDirection(dir, MathX.Right)) r.FlipX = false;
    }
}
