using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Silences the area music and brings it back (bound in scenes and animations).</summary>
public sealed class MuteMainControl : Component
{
    public void Mute() => Controller()?.MuteMain();

    public void UnMute() => Controller()?.UnMuteMain();

    private static AudioController? Controller() => AudioController.instance.IsAlive() ? AudioController.instance : null;
}
