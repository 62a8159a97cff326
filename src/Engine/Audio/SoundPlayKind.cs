/*
 * Labels each play log record, so counts and path lists can be filtered.
 */
namespace Engine.Audio;

public enum SoundPlayKind { OneShot, Start, Stop }
