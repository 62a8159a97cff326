using Engine.Rendering;

namespace Engine.Animation;

/// <summary>One picture of a clip: a sprite by registry name, shown for <see cref="Duration"/> seconds.</summary>
public class ClipFrame
{
    private Sprite? _sprite;
    private int _registryVersion = -1;

    public ClipFrame() { }

    public ClipFrame(string sprite, float duration)
    {
        Sprite = sprite;
        Duration = duration;
    }

    public string Sprite { get; set; } = "";
    public float Duration { get; set; }

    /// <summary>The registered sprite, looked up again whenever the registry changed; null when missing.</summary>
    internal Sprite? Resolve(out bool newlyMissing)
    {
        newlyMissing = false;
        if (_registryVersion != SpriteRegistry.Version)
        {
            _registryVersion = SpriteRegistry.Version;
            _sprite = SpriteRegistry.TryGet(Sprite, out var s) ? s : null;
            newlyMissing = _sprite == null;
        }
        return _sprite;
    }
}
