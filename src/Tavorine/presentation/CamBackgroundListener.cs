using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavorine.Presentation;

/// <summary>The interface background behind the game view: the background channel sets its sprite, colour and drawing mode.</summary>
public sealed class CamBackgroundListener : Component
{
    public UIImage? back_image;
    /// <summary>The image's sprite at creation, shown when a change names none.</summary>
    public string default_sprite = "";

    private CamBackgroundSO? _channel;

    protected override void OnCreate()
    {
        back_image = GetComponent<UIImage>() ?? AddComponent<UIImage>();
        default_sprite = back_image.SpriteName;
        back_image.Enabled = true;
    }

    protected override void OnEnable()
    {
        _channel = CamBackgroundSO.Instance;
        _channel.OnBackgroundChange += UpdateBack;
    }

    protected override void OnDisable()
    {
        if (_channel != null) _channel.OnBackgroundChange -= UpdateBack;
        _channel = null;
    }

    public void UpdateBack(Color new_color, Sprite? new_texture, UIImageType type)
    {
        if (back_image == null) return;
        back_image.SpriteName = new_texture != null ? new_texture.Name : default_sprite;
        back_image.Color = new_color;
        back_image.ImageType = type;
    }
}
