/*
 * Listens for the end of each grid move and runs its list the first time no listed content is both
 * alive and switched on, then switches its own object off.
 */
using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Story;

/// <summary>After each move, completes once every listed content is gone or switched off.</summary>
public sealed class CheckContenidos : Component
{
    public Contenido?[] changesRequired = Array.Empty<Contenido?>();
    public bool completed;
    public EventList OnComplete = new();

    private SlotLine.MovementEnd? _check;

    protected override void OnEnable()
    {
        _check ??= CheckQuestStatus;
        SlotLine.OnMovementEnd_EndPass += _check;
    }

    protected override void OnDisable()
    {
        if (_check != null) SlotLine.OnMovementEnd_EndPass -= _check;
    }

    public void CheckQuestStatus()
    {
        if (completed) return;
        foreach (var c in changesRequired)
            if (c.IsAlive() && c.SceneObject.ActiveSelf) return;
        // Set before the list runs, so a call back into this check from the list returns at once.
        completed = true;
        OnComplete.Invoke();
        SceneObject.SetActive(false);
    }
}
