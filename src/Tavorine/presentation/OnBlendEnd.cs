using System.Collections;
using Engine.CameraRig;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Runs its event list once the main camera has finished blending to another camera; only the first call counts.</summary>
public sealed class OnBlendEnd : Component
{
    public bool already_executed;
    public EventList OnBlendEndEvent = new();

    public void Execute()
    {
        if (already_executed) return;
        already_executed = true;
        StartRoutine(WaitForBlend());
    }

    private IEnumerator WaitForBlend()
    {
        var brain = Camera.Main?.GetComponent<CameraBrain>();
        while (brain.IsAlive() && brain.IsBlending) yield return null;
        OnBlendEndEvent.Invoke();
    }
}
