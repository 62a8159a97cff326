using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Followers;

/// <summary>
/// A link of a train of followers: each link steps onto the cell under the element ahead of it. It listens to no
/// move itself; its owner (<see cref="FollowerTrain"/>) takes the links off the grid, starts the first link's step
/// and puts them back.
/// </summary>
public sealed class FollowOther2 : Component
{
    public Contenido? myContenido;
    public Contenido? target;
    public FollowOther2? followed_by;
    public bool follow_yorna;
    public bool forced_last;
    public Slot? next_pos;
    public FollowerTrigger? resting_spot;
    public bool move_this;
    public Slot? temp;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    public void FollowYornaStart() => follow_yorna = true;

    public void FollowYornaStop() => follow_yorna = false;

    /// <summary>
    /// What a follower walks after: its <paramref name="target"/> while that stands; else, for a follower of the hero,
    /// the hero, kept as its target from then on.
    /// </summary>
    internal static Contenido? TargetOrHero(ref Contenido? target, bool followHero)
    {
        if (target.IsAlive()) return target;
        if (!followHero) return null;
        var line = SlotLine.instance;
        if (line.IsAlive() && line.mainObj.IsAlive()) target = line.mainObj;
        return target;
    }

    private static Contenido? Hero => SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;

    /// <summary>Decides whether this link steps in the move going <paramref name="dir"/>, and steps (the links behind first).</summary>
    public void MovementStart(Vector3 dir)
    {
        if (!myContenido.IsAlive()) return;
        if (!target.IsAlive() && !follow_yorna) return;
        var hero = Hero;
        var heroCell = hero.IsAlive() ? SlotUtils.CellOf(hero) : null;
        var heroNext = heroCell?.GetSlotLoop(dir);
        if (heroCell == null || heroNext == heroCell) return;

        var ahead = target.IsAlive() ? target.GetComponent<FollowOther2>() : null;
        if (follow_yorna)
        {
            var tc = target.IsAlive() ? SlotUtils.CellOf(target) : null;
            move_this = tc != null && tc.on_movement_list;
        }
        else move_this = ahead != null && ahead.move_this;
        if (!move_this) return;

        next_pos = SlotUtils.GetSlot(target!.Transform.Position);
        if (next_pos == null) { move_this = false; return; }
        if (follow_yorna || (next_pos != heroNext && (ahead == null || next_pos != ahead.next_pos)))
        {
            followed_by?.MovementStart(dir);
            Step(next_pos);
        }
        else forced_last = true;
    }

    private void Step(Slot to)
    {
        var line = SlotLine.instance;
        float d = line.IsAlive() ? line.duracionTraslado : 0.25f;
        var t = myContenido!.Transform;
        var look = myContenido.renderer_parent;
        Tweens.Kill(t);
        var diff = to.Transform.Position - t.Position;
        diff.Z = 0;
        if (diff.Length() > 1.0001f && look != null)
        {
            // across a wrap-around: shrink away, jump, grow back
            Tweens.Kill(look);
            Tweens.Scale(look, 0f, d * 0.5f).OnComplete(() => ForceMove(to, look, d * 0.5f));
        }
        else if (diff.Length() > 1.0001f) t.Position = to.Transform.Position;
        else Tweens.Move(t, to.Transform.Position, d);
    }

    private void ForceMove(Slot to, Transform look, float half)
    {
        if (!myContenido.IsAlive() || !to.IsAlive()) return;
        myContenido.Transform.Position = to.Transform.Position;
        Tweens.Scale(look, 1f, half);
    }

    /// <summary>Walks down the train while links stepped, clearing their marks; a forced last link stops it.</summary>
    public void MovementEnd()
    {
        var link = this;
        while (link != null && link.move_this)
        {
            link.move_this = false;
            if (link.forced_last)
            {
                link.forced_last = false;
                for (var b = link.followed_by; b != null; b = b.followed_by) b.move_this = false;
                return;
            }
            link = link.followed_by;
        }
    }

    /// <summary>Remembers its cell in <see cref="temp"/>; the cell and the content forget each other.</summary>
    public void ClearSlot()
    {
        if (!myContenido.IsAlive()) return;
        var own = myContenido.mySlot;
        temp = own;
        if (own.IsAlive() && own.myContenido == myContenido) own.myContenido = null;
        myContenido.mySlot = null;
    }

    /// <summary>Back onto the cell <see cref="ClearSlot"/> remembered, when that cell is still free.</summary>
    public void CancelMovement()
    {
        if (myContenido.IsAlive() && temp.IsAlive() && !myContenido.mySlot.IsAlive())
        {
            Tweens.Kill(myContenido.Transform);
            if (myContenido.renderer_parent != null) { Tweens.Kill(myContenido.renderer_parent); myContenido.renderer_parent.LocalScale = Vector3.One; }
            myContenido.Transform.Position = temp.Transform.Position;
            if (!temp.myContenido.IsAlive()) temp.AsignarContenido(myContenido);
        }
        temp = null;
    }

    public void SetSlot()
    {
        if (myContenido.IsAlive()) myContenido.PlaceHere();
    }

    /// <summary>Taken into a train: movable, off its cell, and no longer resting anywhere.</summary>
    public void ForceTake()
    {
        if (!myContenido.IsAlive()) return;
        myContenido.SetMovimientoSi();
        var own = myContenido.mySlot;
        if (own.IsAlive() && own.myContenido == myContenido) own.myContenido = null;
        myContenido.mySlot = null;
        if (resting_spot.IsAlive()) resting_spot.Clear();
        resting_spot = null;
    }
}
