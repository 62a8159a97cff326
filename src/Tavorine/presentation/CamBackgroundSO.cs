using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavorine.Presentation;

/// <summary>The channel of the interface background behind the game view (an area's overlay raises it).</summary>
public sealed class CamBackgroundSO : ChannelAsset<CamBackgroundSO>
{
    /// <summary>(colour, sprite or none for the listener's default, drawing mode).</summary>
    public event Action<Color, Sprite?, UIImageType>? OnBackgroundChange;

    /// <summary>The shared channel: the one held, else one loaded, else a new empty one.</summary>
    public static CamBackgroundSO Instance => Shared(null);

    public void SetBackground(Color back_color, Sprite? new_tileable_back, UIImageType type) =>
        Raise(OnBackgroundChange, l => l(back_color, new_tileable_back, type), nameof(OnBackgroundChange));
}
