/*
 * Counts moves in movement_index and lets the character fall when the count reaches
 * fall_in_movements. MoveStart raises the count as a move begins, MoveEnd plays the fall and
 * invokes OnFall once that move is over, and OnAfterFrame swings the look while the count lies
 * between the two ends.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Story;

namespace Tavorine.Level.Creatures;

/// <summary>A character on shaky stairs: it wobbles more with each of the hero's moves along its line and falls after a set number.</summary>
public sealed class CaretakerStairs : Component
{
    public Transform? custom_rot;
    /// <summary>
    /// With 2, the first move sets the count to 1 and starts the wobble; the second sets it to 2,
    /// and the fall comes at its end.
    /// </summary>
    public int fall_in_movements = 2;
    public Contenido? myContenido;
    public int movement_index;
    public DialogueTrigger? bark_first_movement;
    public EventList OnFall = new();
    public SoundEventRef balancing;
    public SoundEventRef falling;
    public bool use_this_balancing = true;

    private SlotLine.Movement? _onStart;
    private SlotLine.MovementEnd? _onEnd;

    // the stairs hang under the character's look: the content is the nearest one above
    protected override void OnCreate() => myContenido ??= GetComponentInParent<Contenido>(includeInactive: true);

    protected override void OnEnable()
    {
        SlotLine.OnMovementStart += _onStart ??= MoveStart;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= MoveEnd;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= _onStart;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    private void MoveStart(Vector3 dir)
    {
        // The count was already full before this move, so the component switches itself off and
        // stops listening.
        if (movement_index >= fall_in_movements)
        {
            Enabled = false;
            return;
        }
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (!cell.IsAlive() || !cell.on_movement_list) return;
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        var heroCell = hero.IsAlive() ? hero.mySlot : null;
        // No cell lies ahead of the hero in this direction. Filling the count here leaves the fall
        // itself to MoveEnd.
        if (heroCell.IsAlive() && heroCell.GetSlot(dir) == null)
        {
            // she is at the end of her line: the stairs give way at once
            movement_index = fall_in_movements;
            return;
        }
        switch (movement_index)
        {
            case 0:
                Play(balancing);
                movement_index = 1;
                if (bark_first_movement.IsAlive()) bark_first_movement.Execute();
                break;
            case 1:
                Play(balancing);
                movement_index = 2;
                break;
            case 2:
                movement_index = 3;
                break;
        }
    }

    private void MoveEnd()
    {
        if (movement_index != fall_in_movements) return;
        Play(falling);
        OnFall.Invoke();
    }

    protected override void OnAfterFrame()
    {
        if (!use_this_balancing || movement_index <= 0 || movement_index >= fall_in_movements) return;
        var t = custom_rot ?? (myContenido.IsAlive() ? myContenido.renderer_parent : null);
        if (t == null) return;
        float time = (float)EngineHost.Current.Time;
        // The swing reaches 10 either way at every stage; the count changes its speed. At 1 of 2
        // the sine runs at 5 radians a second, about 1.3 s a swing; at 2 of 3 it runs at about
        // 6.7.
        t.LocalRotation = 10f * MathF.Sin(time * (movement_index / (float)fall_in_movements) * 10f);
    }

    private static void Play(SoundEventRef sfx)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sfx);
    }
}
