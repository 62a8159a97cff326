using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Puzzles;

/// <summary>A rune stone of a rune-line puzzle: using it draws the lines, using it again while they are out gives up.</summary>
public sealed class ConnectRuneTrigger : SimpleInteraction
{
    public ConnectRuneTrigger? other;
    public ConnectRune? cr;
    public bool completed;

    protected override void OnFirstFrame() => cr ??= GetComponentInParent<ConnectRune>();

    /// <summary>The stone's own line drawing (one is added when it has none).</summary>
    public LineRenderer Line => GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();

    public void StartRune()
    {
        cr ??= GetComponentInParent<ConnectRune>();
        var line = SlotLine.instance;
        if (cr == null || cr.completed || (line.IsAlive() && line.on_movement)) return;
        if (line.IsAlive() && line.on_rune) cr.ReleaseRune();
        else cr.StartRune(this);
    }

    public void Complete()
    {
        completed = true;
        can_interact_with_x = false;
        if (other != null && CameraFollow.instance.IsAlive()) CameraFollow.instance.RemoveFromGroup(other.Transform);
        InteractionManager.instance?.Check();
    }

    /// <summary>Flashes the stone's sprite red and white, ten times.</summary>
    public void Error()
    {
        StopAllRoutines();
        StartRoutine(Flash());
    }

    private System.Collections.IEnumerator Flash()
    {
        var sprite = GetComponentInChildren<SpriteRenderer>();
        if (sprite == null) yield break;
        for (int i = 0; i < 10; i++)
        {
            sprite.Color = new Color(1, 0, 0, 1);
            yield return new Engine.Routines.WaitSeconds(0.1f);
            sprite.Color = new Color(1, 1, 1, 1);
            yield return new Engine.Routines.WaitSeconds(0.1f);
        }
    }
}
