
namespace Tavorine.Presentation;

/// <summary>The camera-shake channel; the camera rig listens. Shakes are asked for only through it.</summary>
public sealed class ShakeSO : ChannelAsset<ShakeSO>
{
    public const string ResourcePath = "ScriptableObjects/CameraShake";

    public event Action<float>? OnShakeStart;
    public event Action? OnShakeEnd;
    public event Action<float, float>? OnTimedShake;

    public static ShakeSO Instance => Shared(ResourcePath);

    /// <summary>A shake at <paramref name="intensity"/> until <see cref="ShakeEnd"/>.</summary>
    public void ShakeStart(float intensity) => Raise(OnShakeStart, intensity, nameof(OnShakeStart));

    public void ShakeEnd() => Raise(OnShakeEnd, nameof(OnShakeEnd));

    public void TimedShake(float intensity, float duration) => Raise(OnTimedShake, intensity, duration, nameof(OnTimedShake));

    public void TimedShake22() => TimedShake(2f, 2f);

    public void TimedShake1() => TimedShake(2f, 1f);

    public void TimedShake05() => TimedShake(2f, 0.5f);
}
