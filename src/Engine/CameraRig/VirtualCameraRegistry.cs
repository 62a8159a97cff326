using Engine.Core;

namespace Engine.CameraRig;

/// <summary>The host's enabled virtual cameras on active objects, and which one a brain should show.</summary>
public sealed class VirtualCameraRegistry : IEngineSystem
{
    private readonly List<VirtualCamera> _cameras = new();
    private long _activations;

    /// <summary>The current host's registry; null when no host runs.</summary>
    public static VirtualCameraRegistry? Current => EngineHost.CurrentOrNull?.GetSystem<VirtualCameraRegistry>();

    internal static VirtualCameraRegistry Of(Component c) => c.SceneObject.Host.GetSystem<VirtualCameraRegistry>();

    /// <summary>Enabled virtual cameras on active objects, oldest activation first.</summary>
    public IReadOnlyList<VirtualCamera> Cameras => _cameras;

    /// <summary>The highest priority; on a tie, the one activated most recently. Null when none is enabled.</summary>
    public VirtualCamera? Highest()
    {
        VirtualCamera? best = null;
        foreach (var c in _cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best == null || c.Priority > best.Priority ||
                (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp))
                best = c;
        }
        return best;
    }

    internal void Add(VirtualCamera camera)
    {
        camera.ActivationStamp = ++_activations;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Remove(VirtualCamera camera) => _cameras.Remove(camera);
}
