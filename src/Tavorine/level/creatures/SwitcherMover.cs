using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Creatures;

/// <summary>A creature that switches between the spots its parent object marks, dodging what comes at it.</summary>
public class SwitcherMover : Mover
{
    public SceneObject? moveToParent;
    public EventList OnDodge = new();
    public SoundEventRef dodge_sfx;

    public override List<Vector3> GetPossibleMovements(Vector3 refPosition) => new();

    protected override void StartHop(bool wait_movement) => execute_movement = false;
}
