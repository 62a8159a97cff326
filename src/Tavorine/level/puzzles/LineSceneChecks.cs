using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// The shapes the line puzzles, fishing spots and harpoons rely on, checked when a scene loads: each names the
/// child objects it works through, and a scene without them would fail only once the hero reached them.
/// </summary>
public static class LineSceneChecks
{
    public const string Name = "lines";

    public static void Register() => SceneChecks.Register(Name, Check);

    private static readonly Type[] Kinds = { typeof(LineRoot), typeof(ReturnLine), typeof(Fish), typeof(Harpoon) };

    public static void Check(SceneWalk walk)
    {
        SceneChecks.RefuseComponents(walk, Kinds, c => c switch
        {
            LineRoot when c.Transform.ChildCount == 0 => "a line root needs its points (child objects on cells)",
            ReturnLine when c.Transform.ChildCount == 0 || c.Transform.GetChild(0).ChildCount == 0 =>
                "a chain needs its first point (child 0 holding point objects on cells)",
            Fish when c.Transform.ChildCount < 2 || c.Transform.GetChild(1).ChildCount == 0 =>
                "a fishing spot needs its reel (child 1) holding the first rope segment (its child 0)",
            Harpoon when c.Transform.ChildCount == 0 => "a harpoon needs its hook (child 0)",
            _ => null,
        });
    }
}
