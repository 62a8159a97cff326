using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>The pipe of a pipe content: which sides are open, and an empty or a filled look.</summary>
public sealed class PipeAnimal : Component
{
    public bool up;
    public bool down;
    public bool right;
    public bool left;
    public SpriteRenderer? pipe_renderer;
    public Sprite? empty_sprite;
    public Sprite? filled_sprite;
    public SoundEventRef fill_sfx;
    public SoundEventRef release_sfx;

    /// <summary>Whether something is inside (between <see cref="Fill"/> and <see cref="Release"/>).</summary>
    public bool filled;

    public bool IsOpen(Vector3 side) =>
        (up && MathX.SameDirection(side, MathX.Up)) || (down && MathX.SameDirection(side, MathX.Down))
        || (right && MathX.SameDirection(side, MathX.Right)) || (left && MathX.SameDirection(side, MathX.Left));

    public void Fill()
    {
        filled = true;
        AudioController.instance?.ExecuteOneShot(fill_sfx);
        SetSprite(filled_sprite);
    }

    public void Release()
    {
        filled = false;
        AudioController.instance?.ExecuteOneShot(release_sfx);
        SetSprite(empty_sprite);
    }

    private void SetSprite(Sprite? sprite)
    {
        if (sprite == null) return;
        var r = pipe_renderer.IsAlive() ? pipe_renderer : GetComponentInChildren<SpriteRenderer>();
        if (r != null) r.Sprite = sprite;
    }

    private static readonly Vector3[] FromUp = { MathX.Right, MathX.Left, MathX.Down };
    private static readonly Vector3[] FromDown = { MathX.Right, MathX.Left, MathX.Up };
    private static readonly Vector3[] FromRight = { MathX.Up, MathX.Left, MathX.Down };
    private static readonly Vector3[] FromLeft = { MathX.Right, MathX.Up, MathX.Down };

    /// <summary>The side a content entering by <paramref name="entry_dir"/> leaves by; zero for a closed side or a dead end.</summary>
    public Vector3 GetExitDir(Vector3 entry_dir)
    {
        if (!IsOpen(entry_dir)) return Vector3.Zero;
        Vector3[] order;
        if (MathX.SameDirection(entry_dir, MathX.Up)) order = FromUp;
        else if (MathX.SameDirection(entry_dir, MathX.Down)) order = FromDown;
        else if (MathX.SameDirection(entry_dir, MathX.Right)) order = FromRight;
        else order = FromLeft;
        foreach (var side in order)
            if (IsOpen(side)) return side;
        return Vector3.Zero;
    }
}
