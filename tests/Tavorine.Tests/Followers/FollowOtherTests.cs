using Tavorine.Contents;
using Tavorine.Level.Followers;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Followers;

/// <summary>A box 'B' that follows the hero: it walks into the cell she left when her line moves, and only then.</summary>
public class FollowOtherTests : MoveTest
{
    private static Contenido Follower(TestGrid g, int x, int y)
    {
        var c = g.Content(x, y);
        c.SceneObject.AddComponent<FollowOther>().follow_yorna = true;
        return c;
    }

    [Theory]
    [InlineData(new[] { "H..", "B..", "..." }, "right", new[] { "BH.", "...", "..." })] // her row moves: it takes her old cell
    [InlineData(new[] { "H..", "...", "..B" }, "down", new[] { "B..", "H..", "..." })]  // wherever it stood
    [InlineData(new[] { "H.P", "B..", "..." }, "left", new[] { "H.P", "B..", "..." })]  // a refused move leaves it on its own cell
    public void The_follower_walks_into_the_cell_its_target_left(string[] before, string dir, string[] after)
    {
        var g = Room(before);
        int bx = 0, by = 0;
        for (int r = 0; r < before.Length; r++) if (before[r].IndexOf('B') is var c and >= 0) (bx, by) = (c, -r);
        var f = Follower(g, bx, by);
        Frame();
        HeroStep(g, dir);
        Assert.Equal(after, Contents(g));
        Assert.True(f.mySlot != null && f.mySlot.myContenido == f, "the follower stands on no cell");
    }

    [Fact]
    public void A_paused_follower_stays_and_is_immovable_until_it_resumes()
    {
        var g = Room("H..", "B..");
        var f = Follower(g, 0, -1);
        int stopped = 0;
        var follow = f.GetComponent<FollowOther>()!;
        follow.onStopFollow.AddListener(() => stopped++);
        Frame();
        follow.SetPause(true);
        HeroStep(g, "right");
        Assert.Equal(new[] { ".H.", "B.." }, Contents(g));
        Assert.Equal(Contenido.PuedeMoverse.no, f.puede_moverse);
        Assert.Equal(1, stopped);
        follow.SetPause(false);
        HeroStep(g, "right");
        Assert.Equal(new[] { ".BH", "..." }, Contents(g));
    }
}
