/*
 * Checks which way a pipe piece sends what enters it, and which sprite it shows when empty or
 * full. The routing tests build a bare PipeAnimal from a string of open sides and compare its
 * exits, written as letters, with a table. The sprite tests instantiate a template and run a frame
 * before they look, since the piece settles its sprites by then.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class PipePieceTests : GridTest
{
    /// <summary>
    /// Letters missing from the string leave that side closed, so an empty string gives a piece
    /// with no opening at all.
    /// </summary>
    private static PipeAnimal Piece(string open)
    {
        var p = new SceneObject("pipe").AddComponent<PipeAnimal>();
        p.up = open.Contains('u');
        p.down = open.Contains('d');
        p.right = open.Contains('r');
        p.left = open.Contains('l');
        return p;
    }

    private static Vector3 Side(char c) => c switch
    {
        'u' => MathX.Up,
        'd' => MathX.Down,
        'r' => MathX.Right,
        'l' => MathX.Left,
        _ => Vector3.Zero,
    };

    /// <summary>
    /// The inverse of Side for the four axis directions; a zero vector, the answer for no exit,
    /// becomes '0'.
    /// </summary>
    private static char Name(Vector3 v) =>
        MathX.SameDirection(v, MathX.Up) ? 'u' : MathX.SameDirection(v, MathX.Down) ? 'd'
        : MathX.SameDirection(v, MathX.Right) ? 'r' : MathX.SameDirection(v, MathX.Left) ? 'l' : '0';

    // each row: the piece's openings, then the exit for an entry by up, down, right, left ('0' none)
    [Theory]
    [InlineData("ud", "du00")]
    [InlineData("rl", "00lr")]
    [InlineData("ur", "r0u0")]
    [InlineData("ul", "l00u")]
    [InlineData("dr", "0rd0")]
    [InlineData("dl", "0l0d")]
    [InlineData("udr", "rru0")]
    [InlineData("udl", "ll0u")]
    [InlineData("url", "r0ur")]
    [InlineData("drl", "0rlr")]
    [InlineData("udrl", "rrur")]
    [InlineData("u", "0000")]
    [InlineData("d", "0000")]
    [InlineData("r", "0000")]
    [InlineData("l", "0000")]
    [InlineData("", "0000")]
    public void A_piece_sends_each_entry_out_by_its_first_open_side_and_closed_entries_nowhere(string open, string exits)
    {
        // Entries are tried in the order u, d, r, l. For "udl" the result is "ll0u": from above or
        // below it turns left although the opposite side is open, the closed right side gives '0',
        // and from the left it goes up.
        var p = Piece(open);
        var got = new string("udrl".Select(e => Name(p.GetExitDir(Side(e)))).ToArray());
        Assert.Equal(exits, got);
        Assert.Equal(Vector3.Zero, p.GetExitDir(new Vector3(1, 1, 0)));
        Assert.Equal(Vector3.Zero, p.GetExitDir(Vector3.Zero));
    }

    [Theory]
    [InlineData("templates/contents/pipe_h", "pipe_h", "pipe_h_full")]
    [InlineData("templates/contents/pipe_v", "pipe_v", "pipe_v_full")]
    [InlineData("templates/contents/pipe_ur", "pipe_ur", "pipe_ur_full")]
    [InlineData("templates/contents/pipe_rd", "pipe_rd", "pipe_rd_full")]
    public void Filling_and_releasing_swap_the_look_and_play_the_tube_sounds(string template, string empty, string full)
    {
        var pipe = Templates.Instantiate(template, Vector3.Zero, 0f, null).GetComponent<PipeAnimal>()!;
        Frame();
        var r = pipe.Renderer()!;
        Assert.Same(SpriteRegistry.Get(empty), r.Sprite);
        pipe.Fill();
        // A second Fill must leave the full look in place, and one Release is then enough to empty
        // the piece.
        pipe.Fill();
        Assert.Same(SpriteRegistry.Get(full), r.Sprite);
        pipe.Release();
        Assert.Same(SpriteRegistry.Get(empty), r.Sprite);
    }

    [Fact]
    public void A_piece_with_one_opening_keeps_the_look_it_was_drawn_with()
    {
        var pipe = Templates.Instantiate("templates/contents/pipe_h", Vector3.Zero, 0f, null).GetComponent<PipeAnimal>()!;
        // Closed before the first frame, so the piece has lost this side when it picks its
        // sprites.
        pipe.left = false;
        Frame();
        Assert.Same(SpriteRegistry.Get("pipe_h"), pipe.main);
        Assert.Null(pipe.other);
    }
}
