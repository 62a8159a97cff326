using Engine.Core;
using Engine.Physics;

namespace Tavorine.Level.Followers;

/// <summary>Where a follower waits for the party to start: the wait ends when the hero walks into its zone.</summary>
public sealed class StartFollowerParty : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";

    public FollowerArea? follower_control;
    public bool follower_waiting_here;

    protected override void OnFirstFrame() => follower_control ??= GetComponentInParent<FollowerArea>();

    public void OnTriggerEnter(TriggerContact other)
    {
        if (other.CompareTag(PlayerTag)) follower_waiting_here = false;
    }

    public void OnTriggerExit(TriggerContact other) { }
}
