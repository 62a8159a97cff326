using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Tavorine.Platform;

/// <summary>The on-screen pause button of touch screens; it only holds the references the scene gives it.</summary>
public class TouchPauseButton : Component
{
    public UIButton? PauseTouchButton;
    public UIImage? PauseImage;

    [Serialized] private Color PauseImageColor = Color.White;

    internal Color ImageColor => PauseImageColor;
}
