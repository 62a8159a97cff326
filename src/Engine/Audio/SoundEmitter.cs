using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// Plays one event at its object's position (the instance follows the object). <see cref="Play"/> while playing
/// restarts from the start. Switching the object or the component off stops the sound with its fade-out.
/// Parameters set before playing are kept and applied to every new start.
/// </summary>
public sealed class SoundEmitter : Component
{
    public SoundEventRef Event;
    public bool PlayOnEnable;

    private SoundInstance? _instance;
    private SoundEventRef _instanceEvent;
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    /// <summary>The current instance; invalid before the first play or when the event is unknown.</summary>
    public SoundInstance Instance => _instance ??= SoundInstance.Invalid();

    public bool IsPlaying => _instance is { IsPlaying: true };

    public void Play()
    {
        var system = SceneObject.Host.GetSystem<SoundSystem>();
        if (_instance == null || !_instance.IsValid || _instanceEvent != Event)
        {
            DropInstance(SoundStopMode.Immediate);
            _instance = system.CreateInstance(Event);
            _instanceEvent = Event;
            system.Attach(_instance, Transform);
        }
        if (!_instance.IsValid) return;
        foreach (var (name, value) in _parameters) _instance.SetParameter(name, value);
        _instance.Start();
    }

    /// <summary>Stops with the event's fade-out.</summary>
    public void Stop() => _instance?.Stop(SoundStopMode.AllowFadeout);

    public void StopImmediate() => _instance?.Stop(SoundStopMode.Immediate);

    public void SetParameter(string name, float value)
    {
        _parameters[name] = value;
        if (_instance is { IsValid: true }) _instance.SetParameter(name, value);
    }

    public float GetParameter(string name) =>
        _instance is { IsValid: true } && _instance.Description!.HasParameter(name) ? _instance.GetParameter(name)
        : _parameters.TryGetValue(name, out var v) ? v : 0f;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroyed() => DropInstance(SoundStopMode.AllowFadeout);

    private void DropInstance(SoundStopMode mode)
    {
        if (_instance == null) return;
        _instance.Stop(mode);
        _instance.Release();
        _instance = null;
    }
}
