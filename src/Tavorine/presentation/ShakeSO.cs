using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>The camera-shake channel; the camera rig listens. Shakes are asked for only through it.</summary>
public sealed class ShakeSO : DataAsset
{
    public const string ResourcePath = "ScriptableObjects/CameraShake";

    private static ShakeSO? _inst;

    public event Action<float>? OnShakeStart;
    public event Action? OnShakeEnd;
    public event Action<float, float>? OnTimedShake;

    public static ShakeSO Instance => _inst ??= ChannelAssets.Find<ShakeSO>(ResourcePath);

    /// <summary>A shake at <paramref name="intensity"/> until <see cref="ShakeEnd"/>.</summary>
    public void ShakeStart(float intensity)
    {
        var listeners = OnShakeStart;
        if (listeners == null) ChannelAssets.WarnNoListener(nameof(OnShakeStart));
        else SafeEvents.Raise(listeners, intensity);
    }

    public void ShakeEnd()
    {
        var listeners = OnShakeEnd;
        if (listeners == null) ChannelAssets.WarnNoListener(nameof(OnShakeEnd));
        else SafeEvents.Raise(listeners);
    }

    public void TimedShake(float intensity, float duration)
    {
        var listeners = OnTimedShake;
        if (listeners == null) ChannelAssets.WarnNoListener(nameof(OnTimedShake));
        else SafeEvents.Raise(listeners, intensity, duration);
    }

    public void TimedShake22() => TimedShake(2f, 2f);

    public void TimedShake1() => TimedShake(2f, 1f);

    public void TimedShake05() => TimedShake(2f, 0.5f);

    internal static void ResetStatics() => _inst = null;
}
