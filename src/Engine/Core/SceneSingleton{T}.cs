namespace Engine.Core;

/// <summary>
/// A component of which a host keeps one: the first made claims <see cref="instance"/>, a later one destroys its
/// own object. The instance belongs to the host (see <see cref="HostLocal{T}"/>), so a new host starts with none.
/// Subclasses set themselves up in <see cref="OnInstanceCreate"/> and let go in <see cref="OnInstanceDestroyed"/>;
/// neither runs for a duplicate.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    private sealed class Slot { public T? Instance; }

    private static readonly HostLocal<Slot> _slot = new();

    /// <summary>The host's instance, or null while there is none.</summary>
    public static T? instance
    {
        get => _slot.Value.Instance;
        set => _slot.Value.Instance = value;
    }

    protected sealed override void OnCreate()
    {
        var current = instance;
        if (current.IsAlive() && current != this)
        {
            OnDuplicate();
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        OnInstanceCreate();
    }

    protected sealed override void OnDestroyed()
    {
        if (instance != this) return;
        instance = null;
        OnInstanceDestroyed();
    }

    /// <summary>This component has become the host's instance.</summary>
    protected virtual void OnInstanceCreate() { }

    /// <summary>Another instance was there first; this one's object is about to be destroyed.</summary>
    protected virtual void OnDuplicate() { }

    /// <summary>The instance is being torn down; <see cref="instance"/> is already cleared.</summary>
    protected virtual void OnInstanceDestroyed() { }
}
