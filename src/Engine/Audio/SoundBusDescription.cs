namespace Engine.Audio;

/// <summary>A bus as the project declares it. "port:/" buses are device ports: valid, but nothing is mixed there.</summary>
internal sealed record SoundBusDescription(string Path, float Volume, bool IsPort);
