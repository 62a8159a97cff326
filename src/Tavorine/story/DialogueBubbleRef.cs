using System.Numerics;
using Engine.Core;

namespace Tavorine.Story;

/// <summary>A world point that glides after a target (a camera or bubble aim).</summary>
public sealed class DialogueBubbleRef : Component
{
    private sealed class Slot
    {
        public DialogueBubbleRef? Instance;
    }

    private static readonly HostLocal<Slot> _slot = new();

    /// <summary>The first one made; a later one leaves it in place and lives on.</summary>
    public static DialogueBubbleRef? instance
    {
        get => _slot.Value.Instance;
        set => _slot.Value.Instance = value;
    }

    public Transform? currentTarget;
    public float followSpeed = 5f;

    protected override void OnCreate()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void SetCurrentTarget(Transform target)
    {
        currentTarget = target;
        if (target.IsAlive()) Transform.Position = target.Position;
    }

    public void ReleaseTarget() => currentTarget = null;

    protected override void OnFrame()
    {
        if (!currentTarget.IsAlive()) return;
        float t = Math.Clamp(followSpeed * EngineHost.Current.DeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, currentTarget.Position, t);
    }

}
