using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A monster of several heads that must all go in one move: after a move that took only some of them the missing
/// ones grow back (the grid held meanwhile); a move that takes the last of them completes the monster, once.
/// </summary>
public sealed class MultiHeadMonster : Component
{
    public const float RegrowSeconds = 0.5f;

    public Contenido[] heads = Array.Empty<Contenido>();
    public EventList on_complete = new();
    public bool is_completed;
    public bool check_heads_next_frame;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    private static bool GridMoving => SlotLine.instance.IsAlive() && SlotLine.instance!.on_movement;

    private void EndPass()
    {
        if (!is_completed && !GridMoving) check_heads_next_frame = true;
    }

    protected override void OnFrame()
    {
        if (!check_heads_next_frame || GridMoving) return;
        check_heads_next_frame = false;
        int gone = 0;
        foreach (var h in heads) if (h.IsAlive() && !h.SceneObject.ActiveSelf) gone++;
        if (gone == 0) return;
        if (gone < heads.Length)
        {
            Log.Info($"Monster '{SceneObject.Path}' lost {gone} of {heads.Length} heads in one move; they grow back.", this);
            StartRoutine(Regrow());
        }
        else Complete();
    }

    private IEnumerator Regrow()
    {
        var line = SlotLine.instance;
        line?.AddMovementBlocker();
        try
        {
            foreach (var h in heads) if (h.IsAlive() && h.SceneObject.ActiveSelf) h.Highlight(MiniMonster.Bad);
            yield return new WaitSeconds(RegrowSeconds);
            foreach (var h in heads)
            {
                if (!h.IsAlive() || h.SceneObject.ActiveSelf) continue;
                h.PlaceHere();
                h.Highlight();
            }
        }
        finally
        {
            if (line.IsAlive()) line!.RemoveMovementBlocker();
        }
    }

    /// <summary>Removes every head and completes the monster (a level script's way past it).</summary>
    public void ForceKill()
    {
        if (!SceneObject.ActiveInHierarchy || is_completed) return;
        foreach (var h in heads) if (h.IsAlive()) h.DisableObject();
        Complete();
    }

    private void Complete()
    {
        if (is_completed) return;
        is_completed = true;
        Log.Info($"Monster '{SceneObject.Path}' has lost every head.", this);
        on_complete.Invoke();
    }
}
