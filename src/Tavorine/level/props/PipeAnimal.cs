using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>
/// A pipe piece: which sides are open, and per pair of open sides an empty (a) and a filled (b) look. Pipe
/// jumpers fill it as they enter, ask it for the side they leave by and empty it as they go.
/// </summary>
public sealed class PipeAnimal : Component
{
    public SoundEventRef tube_in;
    public SoundEventRef tube_out;
    public bool up;
    public bool down;
    public bool right;
    public bool left;
    public Sprite? up_down_a, up_down_b, left_right_a, left_right_b, up_right_a, up_right_b, up_left_a, up_left_b;
    public Sprite? down_right_a, down_right_b, down_left_a, down_left_b;
    public Sprite? main;
    public Sprite? other;
    public SpriteRenderer? my_renderer;

    /// <summary>Whether something is inside (between <see cref="Fill"/> and <see cref="Release"/>).</summary>
    public bool filled;

    private bool _looked;

    public bool IsOpen(Vector3 side) =>
        (up && MathX.SameDirection(side, MathX.Up)) || (down && MathX.SameDirection(side, MathX.Down))
        || (right && MathX.SameDirection(side, MathX.Right)) || (left && MathX.SameDirection(side, MathX.Left));

    protected override void OnFirstFrame() => ChooseLook();

    /// <summary>The renderer of the first child of the piece's first child.</summary>
    public SpriteRenderer? Renderer()
    {
        if (my_renderer.IsAlive()) return my_renderer;
        if (Transform.ChildCount == 0 || Transform.GetChild(0).ChildCount == 0) return null;
        return my_renderer = Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
    }

    /// <summary>The look follows the openings: the first pair that is open names the empty and the filled sprite.</summary>
    public void ChooseLook()
    {
        _looked = true;
        if (!up && !down && !right && !left) return;
        var r = Renderer();
        if (r == null) return;
        r.FlipX = false;
        Sprite? a = null, b = null;
        bool pair = true;
        if (up && down) (a, b) = (up_down_a, up_down_b);
        else if (left && right) (a, b) = (left_right_a, left_right_b);
        else if (up && right) (a, b) = (up_right_a, up_right_b);
        else if (up && left) (a, b) = (up_left_a, up_left_b);
        else if (down && right) (a, b) = (down_right_a, down_right_b);
        else if (down && left) (a, b) = (down_left_a, down_left_b);
        else pair = false;
        // a pair left without sprites keeps the look the piece was drawn with
        if (pair && a != null)
        {
            r.Sprite = a;
            other = b;
        }
        main = r.Sprite;
    }

    public void Fill()
    {
        filled = true;
        Play(tube_in);
        Show(other);
    }

    public void Release()
    {
        filled = false;
        Play(tube_out);
        Show(main);
    }

    private void Show(Sprite? sprite)
    {
        if (!_looked) ChooseLook();
        var r = Renderer();
        if (r != null && sprite != null) r.Sprite = sprite;
    }

    private static void Play(SoundEventRef sound)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio!.ExecuteOneShot(sound);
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
