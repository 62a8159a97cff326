using Engine.Core;
using Engine.Physics;

namespace Tavorine.Presentation;

/// <summary>A trigger zone: while the player is inside, the area music plays its puzzle variant.</summary>
public sealed class PuzzleMusicArea : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";

    public void OnTriggerEnter(TriggerContact other)
    {
        if (other.CompareTag(PlayerTag)) EnablePartial();
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (other.Collider.IsAlive() && other.CompareTag(PlayerTag)) DisablePartial();
    }

    public void EnablePartial() => Controller()?.PuzzleControl(0);

    public void DisablePartial() => Controller()?.PuzzleControl(1);

    /// <summary>The puzzle is done: the plain music comes back and the zone switches itself off.</summary>
    public void DisableTotal()
    {
        Controller()?.PuzzleControl(1);
        SceneObject.SetActive(false);
    }

    private static AudioController? Controller() => AudioController.instance.IsAlive() ? AudioController.instance : null;
}
