using System.Collections;
using Engine.Core;
using Engine.Routines;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A scenery bird's errand: it flies to a thing, picks it up, carries it to a target and lets it go. An optional
/// cell is kept clear (nothing may be pushed in) until the thing is in the bird's claws.
/// </summary>
public sealed class BirdTakesThing : Component
{
    public SceneryBird? bird;
    public Transform? thing;
    public Transform? target;
    public Slot? optional_block_slot_until_grab;
    public bool taking_it;

    private Routine? _carry;

    protected override void OnCreate() => bird ??= GetComponent<SceneryBird>();

    /// <summary>Starts the carry; a carry already under way goes on alone.</summary>
    public void Execute()
    {
        if (taking_it) return;
        if (!bird.IsAlive() || !thing.IsAlive() || !target.IsAlive())
        {
            Log.Warning($"Bird errand '{SceneObject.Path}' needs its bird, a thing and a target; it does not fly.", this);
            return;
        }
        _carry = StartRoutine(Carry());
    }

    private IEnumerator Carry()
    {
        taking_it = true;
        Block(true);
        thing!.SetParent(null, keepWorld: true);
        bird!.GoToPoint(thing);
        while (bird.going_to_point) yield return null;
        bird.Grab(thing);
        while (bird.on_grabbing_sequence) yield return null;
        Block(false);
        bird.GoToPoint(target!);
        while (bird.going_to_point) yield return null;
        bird.Release();
        taking_it = false;
        _carry = null;
    }

    private void Block(bool on)
    {
        if (optional_block_slot_until_grab.IsAlive()) optional_block_slot_until_grab.act_like_immovable = on;
    }

    protected override void OnDisable()
    {
        if (!taking_it) return;
        taking_it = false;
        StopRoutine(_carry);
        _carry = null;
        // the kept cell must not stay closed for good
        Block(false);
        (Transform.Parent?.SceneObject ?? SceneObject).SetActive(false);
        if (thing.IsAlive()) thing.SceneObject.SetActive(false);
    }
}
