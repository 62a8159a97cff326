using System.Numerics;

namespace Engine.Audio;

/// <summary>One play, start or stop as the sound system saw it: event path, frame, game time and position.</summary>
public readonly record struct SoundPlayRecord(string Path, long Frame, double Time, Vector3 Position, SoundPlayKind Kind);
