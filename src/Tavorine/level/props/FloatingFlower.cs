/*
 * Interact empties the hero's cell, adds a movement blocker and hangs the flower's visual on her;
 * from then on OnFrame drives the flight. Each direction it reads starts one tween through
 * StartMoving, and StopMoving, the tween's completion callback, lets OnFrame act again. Once
 * current_moves reaches max_moves, OnFrame looks at the cell under her and either calls Release or
 * resets the count for three more steps. Release undoes what Interact set up, and OnDisable goes
 * through it too when the flower is switched off in flight.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Input;

namespace Tavorine.Level.Props;

/// <summary>
/// A flower that lifts the hero off her cell for three free steps in any of the four directions, outside the
/// line moves, while input to the grid is held. After the third she lands where she is, goes back where she
/// started when there is no cell below, or floats on over an occupied cell.
/// </summary>
public sealed class FloatingFlower : Component
{
    public const int max_moves = 3;

    public int current_moves;
    public bool is_floating;
    public bool moving;
    public Slot? initial_slot;
    public Transform? floating_visual;
    public float rotation_speed = 360f;

    /// <summary>
    /// True from the AddMovementBlocker in Interact to its RemoveMovementBlocker in Release, so the
    /// two stay paired even if Release runs twice.
    /// </summary>
    private bool _holding;
    private Action? _onStepEnd;

    private static Contenido? Hero()
    {
        var line = SlotLine.instance;
        return line.IsAlive() && line!.mainObj.IsAlive() ? line.mainObj : null;
    }

    /// <summary>
    /// The cached reference matters: during a float the visual hangs under the hero, where a search
    /// of this object's own children would miss it.
    /// </summary>
    private Transform? Visual() => floating_visual ??= Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    public void Interact()
    {
        var hero = Hero();
        var line = SlotLine.instance;
        // Refusing while is_floating keeps a second call from adding another blocker or
        // overwriting initial_slot.
        if (is_floating || hero == null || !hero.mySlot.IsAlive() || !line.IsAlive()) return;
        line!.AddMovementBlocker();
        _holding = true;
        initial_slot = hero.mySlot;
        if (initial_slot!.myContenido == hero) initial_slot.myContenido = null;
        var v = Visual();
        if (v != null)
        {
            v.SetParent(hero.Transform, keepWorld: false);
            v.LocalPosition = new Vector3(0, 0, -1);
        }
        current_moves = 0;
        is_floating = true;
        UpdateZPos();
        Log.Info($"'{SceneObject.Path}' lifts the hero off her cell.", this);
    }

    public void UpdateZPos()
    {
        var hero = Hero();
        if (hero == null || !initial_slot.IsAlive()) return;
        var p = hero.Transform.Position;
        // With the start cell at Z 0, the three steps are made at Z -3, -2 and -1, because
        // StartMoving calls this before it raises current_moves.
        hero.Transform.Position = new Vector3(p.X, p.Y, initial_slot!.Transform.Position.Z - 3 + current_moves);
    }

    protected override void OnFrame()
    {
        if (moving || !is_floating) return;
        var v = Visual();
        if (v != null) v.LocalRotation += rotation_speed * EngineHost.Current.DeltaTime;
        if (current_moves < max_moves)
        {
            var input = MyPlayerInput.instance;
            if (!input.IsAlive()) return;
            var d = new Vector3(input!.direction.X, input.direction.Y, 0);
            // Input that matches none of the four directions starts nothing, and she hovers until
            // a later frame brings one that does.
            if (MathX.SameDirection(d, MathX.Up) || MathX.SameDirection(d, MathX.Down)
                || MathX.SameDirection(d, MathX.Right) || MathX.SameDirection(d, MathX.Left))
                StartMoving(input.direction);
            return;
        }
        var hero = Hero();
        if (hero == null) { Release(true); return; }
        // Reached only when the last step's tween has ended: no cell below sends her back, a free
        // cell takes her, and an occupied one restores the count, the hidden children and the
        // height.
        var below = SlotUtils.GetSlotAnyZ(hero.Transform.Position);
        if (below == null) Release(true);
        else if (!below.myContenido.IsAlive()) Release(false);
        else
        {
            current_moves = 0;
            ResetVisuals(false);
            UpdateZPos();
        }
    }

    public void StartMoving(Vector2 dir)
    {
        var hero = Hero();
        if (hero == null) return;
        UpdateZPos();
        var v = Visual();
        // Each step hides the child whose index is the number of steps already made: the first
        // hides child 0, the third child 2. A visual with fewer children just hides fewer.
        if (v != null && current_moves < v.ChildCount && current_moves < max_moves) v.GetChild(current_moves).SceneObject.SetActive(false);
        moving = true;
        current_moves++;
        Tweens.Move(hero.Transform, hero.Transform.Position + new Vector3(dir.X, dir.Y, 0), SlotLine.Duration)
            .OnComplete(_onStepEnd ??= StopMoving);
    }

    public void StopMoving() => moving = false;

    public void Release(bool has_to_return)
    {
        ResetVisuals(true);
        var hero = Hero();
        if (hero != null)
        {
            // A step still under way would otherwise go on moving her after she has been put on a
            // cell.
            Tweens.Kill(hero.Transform);
            // whatever was put on her cell meanwhile steps aside
            if (has_to_return && initial_slot.IsAlive() && CellRoom.Make(initial_slot!, hero)) initial_slot!.AsignarContenido(hero);
            else
            {
                // Also reached when the start cell cannot make room. The cell under her is tried
                // next, and the start cell is the last resort, taken without asking for room.
                var below = SlotUtils.GetSlotAnyZ(hero.Transform.Position);
                if (below != null && CellRoom.Make(below, hero)) hero.PlaceHere(below);
                else if (initial_slot.IsAlive()) initial_slot!.AsignarContenido(hero);
            }
            hero.Transform.LocalPosition = Vector3.Zero;
        }
        if (_holding)
        {
            _holding = false;
            var line = SlotLine.instance;
            if (line.IsAlive()) line!.RemoveMovementBlocker();
        }
        is_floating = false;
        moving = false;
        Log.Info($"'{SceneObject.Path}' sets the hero down {(has_to_return ? "where she started" : "where she floated to")}.", this);
    }

    public void ResetVisuals(bool reset_position)
    {
        var v = Visual();
        if (v == null) return;
        if (reset_position)
        {
            v.SetParent(Transform, keepWorld: false);
            v.LocalPosition = Vector3.Zero;
            v.LocalRotation = 0f;
        }
        for (int i = 0; i < max_moves && i < v.ChildCount; i++) v.GetChild(i).SceneObject.SetActive(true);
    }

    // switched off mid-float, the flower must not keep the grid held nor leave her in the air
    protected override void OnDisable()
    {
        if (is_floating) Release(true);
    }
}
