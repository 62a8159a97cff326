using Engine.Core;

namespace Tavorine.Shell.Input;

/// <summary>Rumble presets for level scripts: scene event lists call these on the one rumble component.</summary>
public sealed class RumbleCaller : Component
{
    public void ShortSoft() => Control()?.ShortSoft();

    public void LongSoft() => Control()?.LongSoft();

    public void ShortStrong() => Control()?.ShortStrong();

    public void LongStrong() => Control()?.LongStrong();

    public void Custom(float low, float high, float time) => Control()?.Rumble(low, high, time);

    private static RumbleControl? Control() => RumbleControl.instance.IsAlive() ? RumbleControl.instance : null;
}
