using System.Text.Json.Serialization;

namespace Engine.Audio;

/// <summary>
/// Names one event of the sound project by its path ("event:/SFX/movement"). Sound fields of components hold
/// one of these; a field left blank is <see cref="IsEmpty"/> and plays nothing.
/// </summary>
[JsonConverter(typeof(SoundEventRefJsonConverter))]
public readonly struct SoundEventRef : IEquatable<SoundEventRef>
{
    private readonly string? _path;

    public SoundEventRef(string? path) { _path = string.IsNullOrWhiteSpace(path) ? null : path.Trim(); }

    public static SoundEventRef Empty => default;

    /// <summary>The event path; "" when empty.</summary>
    public string Path => _path ?? "";

    public bool IsEmpty => _path == null;

    public static implicit operator SoundEventRef(string? path) => new(path);

    public bool Equals(SoundEventRef other) => string.Equals(_path, other._path, StringComparison.Ordinal);
    public override bool Equals(object? obj) => obj is SoundEventRef r && Equals(r);
    public override int GetHashCode() => _path == null ? 0 : StringComparer.Ordinal.GetHashCode(_path);
    public static bool operator ==(SoundEventRef a, SoundEventRef b) => a.Equals(b);
    public static bool operator !=(SoundEventRef a, SoundEventRef b) => !a.Equals(b);

    public override string ToString() => _path ?? "(no sound)";
}
