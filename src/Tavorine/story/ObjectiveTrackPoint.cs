/*
 * Switches a hint object on once this point's first child is active in the hierarchy, and puts
 * that child on follow_this after each frame. OnDisable switches the hint object off.
 */
using Engine.Core;
using Engine.Physics;

namespace Tavorine.Story;

/// <summary>A hint point whose hint object shows while its first child does, placed on what it follows.</summary>
public sealed class ObjectiveTrackPoint : Component
{
    public Collider? col;
    public SceneObject? hint_transform;
    public Transform? follow_this;

    protected override void OnFirstFrame()
    {
        if (Transform.ChildCount > 0) col ??= Transform.GetChild(0).SceneObject.GetComponent<Collider>();
    }

    /// <summary>
    /// Both frame methods rely on this test before they touch GetChild(0) or hint_transform, so a
    /// point without children does nothing.
    /// </summary>
    private bool Showing => hint_transform.IsAlive() && Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.ActiveInHierarchy;

    protected override void OnFrame()
    {
        if (Showing && !hint_transform!.ActiveSelf) hint_transform.SetActive(true);
    }

    protected override void OnAfterFrame()
    {
        if (Showing && follow_this.IsAlive()) Transform.GetChild(0).Position = follow_this.Position;
    }

    protected override void OnDisable()
    {
        if (hint_transform.IsAlive()) hint_transform.SetActive(false);
    }

    public void AddHint() { }
    public void ClearAll() { }
    public void AddNoClear() { }
    public void RemoveHint() { }
}
