using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A raft: its first child is the body on the raft layer, whose children are the raft's cells. Moving the raft
/// object moves its cells and whatever stands on them. The hero stepping aboard splashes.
/// </summary>
public sealed class Raft : Component
{
    public const int Layer = 15;

    public Vector3 initial_position;
    public Slot? mySlot;
    public ParticleEmitter? hop_on_particles;
    public bool current_is_my_slot;

    private SlotLine.MovementEnd? _onEnd;

    /// <summary>The cell a water passage puts the hero on: the first cell of the body.</summary>
    public Slot? ArrivalCell()
    {
        if (Transform.ChildCount == 0) return null;
        var body = Transform.GetChild(0);
        return body.ChildCount == 0 ? null : body.GetChild(0).SceneObject.GetComponent<Slot>();
    }

    /// <summary>The raft a raft cell belongs to: the object two levels above it.</summary>
    public static Raft? Of(Slot? cell) =>
        cell.IsAlive() && cell!.is_raft_slot ? cell.Transform.Parent?.Parent?.SceneObject.GetComponent<Raft>() : null;

    protected override void OnCreate() => initial_position = Transform.Position;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= AfterMove;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame()
    {
        if (!mySlot.IsAlive()) mySlot = ArrivalCell();
        if (mySlot == null)
            Log.Error($"Raft '{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}' has no cell: its first child must hold the raft's cells.", SceneObject);
        // a hero placed aboard gets no splash
        current_is_my_slot = mySlot != null && HeroCell() == mySlot;
    }

    /// <summary>Back where the raft lay when the scene was made.</summary>
    public void Reset() => Transform.Position = initial_position;

    private static Slot? HeroCell()
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        return hero.IsAlive() ? hero!.mySlot : null;
    }

    private void AfterMove()
    {
        if (mySlot != null && HeroCell() == mySlot)
        {
            if (current_is_my_slot) return;
            current_is_my_slot = true;
            if (hop_on_particles.IsAlive()) hop_on_particles!.Play();
        }
        else current_is_my_slot = false;
    }
}
