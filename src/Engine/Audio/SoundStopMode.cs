namespace Engine.Audio;

public enum SoundStopMode
{
    /// <summary>Fade out over the event's authored release time, then stop.</summary>
    AllowFadeout,
    /// <summary>Cut at once.</summary>
    Immediate,
}
