/*
 * A follower passes through each move in steps: BeforeMove lifts it off its cell and notes the
 * target's cell, MoveStart picks the final cell and slides it there, and MoveEnd puts it back on
 * the grid. Cancelled returns it to the cell in _left instead. Between lifting and placing, its
 * mySlot is null, which is how the last two steps know it still needs a cell.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Followers;

/// <summary>A content that walks into the cell its target (or the hero) has just left, whenever the target's line moves.</summary>
public sealed class FollowOther : Component
{
    public bool pause_follow;
    public Contenido? myContenido;
    public Contenido? target;
    public bool follow_yorna;
    public Slot? next_pos;
    public Transform? dummy;
    public EventList onStopFollow = new();

    private MoveListeners? _listeners;
    // the cell it left in the running move, given back when the move is cancelled
    private Slot? _left;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable() => (_listeners ??= new(BeforeMove, MoveStart, MoveEnd, Cancelled)).Add();

    protected override void OnDisable()
    {
        _listeners?.Remove();
        // Switched off in mid-move, it would hear no end or cancel, so it takes its old cell back
        // now.
        Cancelled(Vector3.Zero);
    }

    public void SetPause(bool value)
    {
        pause_follow = value;
        if (!myContenido.IsAlive()) return;
        if (value)
        {
            myContenido.SetMovimientoNo();
            onStopFollow.Invoke();
        }
        else myContenido.SetMovimientoSi();
    }

    /// <summary>
    /// Passed by ref because the hero, once found, is stored in target.
    /// </summary>
    private Contenido? Target() => FollowOther2.TargetOrHero(ref target, follow_yorna);

    private void BeforeMove(Vector3 dir)
    {
        if (pause_follow || !myContenido.IsAlive()) return;
        var t = Target();
        var tc = t != null ? SlotUtils.CellOf(t) : null;
        // A target whose cell is not part of this move leaves the follower where it stands.
        if (tc == null || !tc.on_movement_list) return;
        var own = myContenido.mySlot;
        if (own.IsAlive() && own.myContenido == myContenido) own.myContenido = null;
        _left = own;
        myContenido.mySlot = null;
        next_pos = tc;
    }

    private void MoveStart(Vector3 dir)
    {
        if (pause_follow || !myContenido.IsAlive() || next_pos == null) return;
        var t = Target();
        var tc = t != null ? SlotUtils.CellOf(t) : null;
        if (tc == null || !tc.on_movement_list) return;
        Tweens.Kill(myContenido.Transform);
        var line = SlotLine.instance!;
        float d = line.duracionTraslado;
        var dest = next_pos;
        var behind = next_pos.GetSlotLoop(-dir);
        // A movable content right behind the target's cell may move onto it, so the follower goes
        // one cell further: moving right with the target at x=3 and such a content at x=2, it
        // heads for x=4. The follower itself does not count, as BeforeMove has emptied its cell.
        if (behind.myContenido.IsAlive() && behind.myContenido.puede_moverse == Contenido.PuedeMoverse.si) dest = tc.GetSlotLoop(dir);
        var p = myContenido.Transform.Position;
        var to = dest.Transform.Position;
        var diff = to - p;
        diff.Z = 0;
        // More than one cell apart means a wrap. From x=4 to x=0, v is -1: the dummy slides out to
        // the right, while the content jumps to x=-1 and slides in to 0.
        if (diff.Length() > 1f)
        {
            var v = Vector3.Normalize(diff);
            dummy = SlotUtils.CreateContenidoOnlyDummy(myContenido);
            if (dummy.ChildCount > 0) dummy.GetChild(0).SceneObject.AddComponent<DestroyDummy>();
            line.DummyMovement(dummy, -v);
            myContenido.HideHard();
            myContenido.ShowSoft();
            myContenido.Transform.Position = to + v;
        }
        next_pos = dest;
        Tweens.Move(myContenido.Transform, to, d);
    }

    private void MoveEnd()
    {
        var left = _left;
        _left = null;
        // Pause is not checked, so a follower paused after being lifted still gets a cell.
        if (!myContenido.IsAlive() || myContenido.mySlot.IsAlive() || next_pos == null) return;
        if (!next_pos.myContenido.IsAlive()) next_pos.AsignarContenido(myContenido);
        // its cell was taken meanwhile: back onto the one it left rather than off the grid
        else if (left.IsAlive() && !left.myContenido.IsAlive()) left.AsignarContenido(myContenido);
    }

    /// <summary>A cancelled move gives the follower the cell it left, so it is never left off the grid.</summary>
    private void Cancelled(Vector3 dir)
    {
        if (!myContenido.IsAlive() || !_left.IsAlive() || myContenido.mySlot.IsAlive()) { _left = null; return; }
        if (!_left.myContenido.IsAlive()) _left.AsignarContenido(myContenido);
        _left = null;
        // Clearing this makes a later MoveEnd do nothing.
        next_pos = null;
    }
}
