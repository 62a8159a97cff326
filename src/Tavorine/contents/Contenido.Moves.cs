using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Contents;

public sealed partial class Contenido
{
    private Tween? _moveTween;
    private MoveHold? _moveHold;

    /// <summary>Members of the push running now: a content already in it refuses to be pushed again.</summary>
    // the contents a push is passing through; per host, since hosts on other threads push at the same time
    private sealed class Pushes
    {
        public readonly HashSet<Contenido> Chain = new();
        public int Depth;
    }

    private static readonly HostLocal<Pushes> _pushes = new();

    /// <summary>The one movement blocker a tweened move took; given back once, however the move ends.</summary>
    private sealed class MoveHold
    {
        public bool held;

        public void Release()
        {
            if (!held) return;
            held = false;
            if (SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
        }
    }

    /// <summary>
    /// A tweened move of the content's world position. The content is off the grid while it runs; with
    /// <paramref name="place_on_slot"/> it takes the cell under the target at the end; with
    /// <paramref name="block_movement"/> it holds one movement blocker until the tween ends or is killed.
    /// </summary>
    public void MoverContinuo(Vector3 target, float duracion, bool place_on_slot, bool block_movement)
    {
        // one tweened move at a time: the one running ends here, giving back what it held
        StopTweenedMove();
        MoveHold? hold = null;
        if (block_movement)
        {
            move_without_blocking_movement = false;
            if (SlotLine.instance.IsAlive())
            {
                SlotLine.instance.AddMovementBlocker();
                hold = new MoveHold { held = true };
            }
        }
        else move_without_blocking_movement = true;
        _moveHold = hold;
        is_moving = true;
        current_place_on_slot = place_on_slot;
        LeaveCell();

        var tween = Tweens.Move(Transform, target, duracion);
        _moveTween = tween;
        tween.OnComplete(() =>
        {
            if (_moveTween != tween) return;
            _moveTween = null;
            MoverEnd();
        });
        tween.OnKill(() =>
        {
            if (_moveTween == tween)
            {
                _moveTween = null;
                is_moving = false;
            }
            hold?.Release();
        });
        MoveReaction();
    }

    /// <summary>The end of a tweened move: placement, the blocker back, the end particles.</summary>
    public void MoverEnd()
    {
        is_moving = false;
        StopMoveReaction();
        if (current_place_on_slot)
        {
            PlaceHere();
            SmallBounce();
        }
        if (!Enabled) Enabled = true;
        if (!move_without_blocking_movement && _moveHold != null)
        {
            _moveHold.Release();
            _moveHold = null;
        }
        // the wrap arrows of the hero refresh here once they are built
        if (moveEndParticles.IsAlive()) moveEndParticles.Play();
    }

    /// <summary>Kills the running tweened move, if any: no placement follows, the blocker it held goes back.</summary>
    private void StopTweenedMove()
    {
        var tween = _moveTween;
        if (tween == null) return;
        _moveTween = null;
        is_moving = false;
        tween.Kill();
    }

    private void LeaveCell()
    {
        var s = mySlot;
        if (s.IsAlive())
        {
            if (s.myContenido == this) s.myContenido = null;
            if (s.hiddenContenido == this) s.hiddenContenido = null;
        }
        mySlot = null;
    }

    public void MoveReaction()
    {
        if (animation_data.IsAlive()) animation_data.StartMovement();
    }

    public void StopMoveReaction()
    {
        if (animation_data.IsAlive()) animation_data.EndMovement();
    }

    /// <summary>An instant move onto <paramref name="slot_objetivo"/>: no tween, no blocker, no animation.</summary>
    public void MoverDiscreto(Slot slot_objetivo)
    {
        LeaveCell();
        slot_objetivo.AsignarContenido(this);
        Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>A tweened move onto the cell at <paramref name="new_pos"/>, at any depth; nothing when there is none.</summary>
    public void MoveHere(Transform new_pos)
    {
        var cell = SlotUtils.GetSlotAnyZ(new_pos.Position);
        if (cell != null) MoverContinuo(cell.Transform.Position, SlotLine.Duration, true, true);
    }

    /// <summary>One step to the neighbouring cell; a movable occupant is pushed out of the way first.</summary>
    public void Move(Vector3 direction)
    {
        if (!mySlot.IsAlive()) return;
        var target = mySlot.GetSlot(direction);
        if (target == null) return;
        var occupant = target.myContenido.IsAlive() ? target.myContenido : null;
        if (occupant != null && occupant.puede_moverse != PuedeMoverse.si) return;

        var pushes = _pushes.Value;
        pushes.Depth++;
        pushes.Chain.Add(this);
        try
        {
            // a content already pushing further up the chain is not pushed again: a closed block of movable
            // contents would push round for ever; the pusher still goes and the placement sorts the cell out
            if (occupant != null && occupant != this && !pushes.Chain.Contains(occupant)) occupant.TryMoveSomewhere(direction);
        }
        finally
        {
            if (--pushes.Depth == 0) pushes.Chain.Clear();
        }

        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.footstep);
        Vector3 destination;
        if (target.GetArea() == Area.active_area) destination = target.Transform.Position;
        else
        {
            HideSoft();
            destination = Transform.Position + direction;
        }
        MoverContinuo(destination, SlotLine.Duration, true, true);
    }

    /// <summary>One step in <paramref name="direction"/>, else in a perpendicular direction.</summary>
    public void TryMoveSomewhere(Vector3 direction)
    {
        if (MathX.SameDirection(direction, MathX.Right) || MathX.SameDirection(direction, MathX.Left))
        {
            if (MathX.SameDirection(direction, MathX.Right)) MoveRight(); else MoveLeft();
            if (!is_moving) MoveUp();
            if (!is_moving) MoveDown();
        }
        else if (MathX.SameDirection(direction, MathX.Up) || MathX.SameDirection(direction, MathX.Down))
        {
            if (MathX.SameDirection(direction, MathX.Up)) MoveUp(); else MoveDown();
            if (!is_moving) MoveRight();
            if (!is_moving) MoveLeft();
        }
    }

    /// <summary>One of the four steps by direction; any other vector does nothing.</summary>
    public void MoveDirection(Vector3 direction)
    {
        if (MathX.SameDirection(direction, MathX.Right)) MoveRight();
        else if (MathX.SameDirection(direction, MathX.Left)) MoveLeft();
        else if (MathX.SameDirection(direction, MathX.Up)) MoveUp();
        else if (MathX.SameDirection(direction, MathX.Down)) MoveDown();
    }

    public void MoveRight()
    {
        Flip(false);
        Move(MathX.Right);
    }

    public void MoveLeft()
    {
        Flip(true);
        Move(MathX.Left);
    }

    public void MoveUp()
    {
        if (can_flip_vertically) FlipVertically(false);
        Move(MathX.Up);
    }

    public void MoveDown()
    {
        if (can_flip_vertically) FlipVertically(true);
        Move(MathX.Down);
    }

    /// <summary>A step the way the player last pressed.</summary>
    public void MoveYornaDir()
    {
        if (SlotLine.instance.IsAlive()) Move(SlotLine.instance.last_input_direction);
    }

    /// <summary>A step across the way the player last pressed, to one side at random, without turning.</summary>
    public void MoveYornaDirOrtho()
    {
        var last = SlotLine.instance.IsAlive() ? SlotLine.instance.last_input_direction : Vector3.Zero;
        bool horizontal = MathX.SameDirection(last, MathX.Right) || MathX.SameDirection(last, MathX.Left);
        bool first = GameRandom.Range(0, 2) == 0;
        Move(horizontal ? (first ? MathX.Up : MathX.Down) : (first ? MathX.Left : MathX.Right));
    }
}
