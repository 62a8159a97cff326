using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>At the front of a line, the content refuses to wrap round for moves in the flagged directions.</summary>
public sealed class BlockLoop : Component
{
    public bool up;
    public bool down;
    public bool right;
    public bool left;
    public ParticleEmitter? block_vfx;
    public SoundEventRef block_sfx;

    /// <summary>Whether the flag of <paramref name="dir"/> is set, tested up, down, right, left.</summary>
    public bool Blocks(Vector3 dir) =>
        (up && MathX.SameDirection(dir, MathX.Up)) || (down && MathX.SameDirection(dir, MathX.Down))
        || (right && MathX.SameDirection(dir, MathX.Right)) || (left && MathX.SameDirection(dir, MathX.Left));

    /// <summary>The refusal feedback.</summary>
    public void Block()
    {
        AudioController.instance?.ExecuteOneShot(block_sfx);
        if (block_vfx.IsAlive()) block_vfx.Play();
    }
}
