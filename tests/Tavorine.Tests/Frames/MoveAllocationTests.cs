using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Frames;

/// <summary>Whole moves of every kind, from the press to the grid at rest, once the pools are warm.</summary>
// counted alone, after the parallel tests, as the other frame counts are
[Collection(ProcessWide.Name)]
public class MoveAllocationTests : MoveTest
{
    public static TheoryData<string, string[], string> Moves => new()
    {
        { "a row", new[] { "H...", ".B..", "...." }, "right" },
        { "a column", new[] { "H...", ".B..", "...." }, "down" },
        { "a line refused at a pillar, its cells rippling", new[] { "HP..", "....", "...." }, "right" },
        { "a hero who cannot go that way, bumping on her own", new[] { "H...", "....", "...." }, "right" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_whole_move_allocates_nothing_once_warm(string what, string[] rows, string direction)
    {
        var g = Room(rows);
        if (what.StartsWith("a hero who cannot", StringComparison.Ordinal)) g.Hero!.puede_moverse = Contenido.PuedeMoverse.only_vertical;
        // the sounds' play log is the tests' record (the game switches it off), and its growth is not the move's
        Engine.Audio.SoundSystem.Current.Recording.Enabled = false;
        var dir = Dir(direction);
        var hero = g.Hero!;

        // each frame of a move that allocated: its number (0 the press) and its bytes, kept without allocating
        var frames = new List<(int Frame, long Bytes)>(700);
        void WholeMove()
        {
            frames.Clear();
            long mark = AllocationCount.Now;
            void Note(int frame)
            {
                long now = AllocationCount.Now;
                if (now != mark) frames.Add((frame, now - mark));
                mark = AllocationCount.Now;
            }
            Start(g, hero.mySlot!, dir);
            Note(0);
            // the ripples and bumps outlast the refusal: the grid at rest, then a few frames more
            int n = 1;
            for (int i = 0; i < 600 && g.Line.on_movement; i++) { Frame(); Note(n++); }
            for (int i = 0; i < 30; i++) { Frame(); Note(n++); }
        }

        var from = hero.Transform.Position;
        WholeMove();
        bool refused = what.StartsWith("a line refused", StringComparison.Ordinal) || what.StartsWith("a hero who cannot", StringComparison.Ordinal);
        Assert.Equal(refused, from == hero.Transform.Position);
        for (int i = 0; i < 5; i++) WholeMove();
        using var exact = AllocationCount.Exact();
        for (int i = 0; i < 4; i++)
        {
            WholeMove();
            Assert.True(frames.Count == 0, $"{what}, move {i}: {string.Join(", ", frames.Select(f => $"frame {f.Frame} {f.Bytes} B"))}");
        }
    }
}
