using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Puzzles;

/// <summary>Completes once every one of its strings is on target, then switches itself off.</summary>
public sealed class MusicStringControl : Component
{
    public MusicString?[] strings = Array.Empty<MusicString?>();
    public EventList OnComplete = new();

    /// <summary>For event lists (the strings' target events).</summary>
    public void CheckStrings()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        foreach (var s in strings)
            if (!s.IsAlive() || !s.on_target) return;
        Log.Info($"'{SceneObject.Path}': every string is on target.", this);
        PuzzleSound.Completed(this);
        OnComplete?.Invoke();
        SceneObject.SetActive(false);
    }
}
