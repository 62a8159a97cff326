using Engine.Core;

namespace Engine.Physics;

/// <summary>The other side of a trigger contact. On an exit its collider may already be gone (test with IsAlive).</summary>
public readonly struct TriggerContact
{
    public TriggerContact(Collider collider, SceneObject attachedBody)
    {
        Collider = collider;
        AttachedBody = attachedBody;
    }

    public Collider Collider { get; }

    /// <summary>The object of the other collider's body, or the collider's own object when it has none.</summary>
    public SceneObject AttachedBody { get; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.SceneObject.Tag;
    public bool CompareTag(string tag) => Collider.SceneObject.Tag == tag;

    public override string ToString() => $"contact with {Collider}";
}
