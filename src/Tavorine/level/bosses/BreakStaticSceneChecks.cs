using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Bosses;

/// <summary>
/// Block groups checked when a scene loads: a gathering task lifts the group's piece at its count while it prompts
/// at its own list's piece at that count, so the two lists must name the same pieces in the same order, enough of
/// them to get past the conversation, each with a place when places are given. Any of these wrong would show up
/// only as a prompt over the wrong piece, or a task that never ends, once the hero got there.
/// </summary>
public static class BreakStaticSceneChecks
{
    public const string Name = "block groups";

    public static void Register() => SceneChecks.Register(Name, Check);

    private static readonly Type[] Kinds = { typeof(BreakStatic), typeof(ChargePunch) };

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        SceneChecks.RefuseComponents(walk, Kinds, c => c switch
        {
            BreakStatic g => GroupProblem(g),
            ChargePunch p => PunchProblem(scene, p),
            _ => null,
        });
    }
    public static string? GroupProblem(BreakStatic g)
    {
        if (g.custom_parent == null) return "a block group needs its carrier (custom_parent)";
        for (int i = 0; i < g.pieces.Count; i++)
            if (g.pieces[i] == null) return $"piece {i} of 'pieces' is missing";
        return null;
    }

    public static string? PunchProblem(Scene scene, ChargePunch p)
    {
        var g = p.GetComponent<BreakStatic>();
        if (g == null) return "a charge punch gathers the pieces of a block group (BreakStatic) on its own object";
        if (p.all_pieces.Length < ChargePunch.MinPieces)
            return $"a charge punch needs at least {ChargePunch.MinPieces} pieces, it has {p.all_pieces.Length}";
        if (p.all_pieces.Length != g.pieces.Count)
            return $"'all_pieces' has {p.all_pieces.Length} pieces, the group's 'pieces' {g.pieces.Count}: both list the same pieces in gathering order";
        for (int i = 0; i < p.all_pieces.Length; i++)
        {
            var t = p.all_pieces[i];
            if (t == null) return $"piece {i} of 'all_pieces' is missing";
            var own = g.pieces[i];
            if (own == null || own.SceneObject != t.SceneObject)
                return $"piece {i} is {SceneChecks.NameOf(scene, t.SceneObject)} in 'all_pieces' but {(own == null ? "missing" : SceneChecks.NameOf(scene, own.SceneObject))} in the group's 'pieces': the group's pieces are out of the punch's order";
            if (t.SceneObject.GetComponent<Contenido>() == null || t.SceneObject.GetComponent<SimpleInteraction>() == null)
                return $"piece {i} ({SceneChecks.NameOf(scene, t.SceneObject)}) needs a Contenido and an interaction";
        }
        var places = p.GetComponent<LastHitPosOverwrite>();
        if (places != null && places.positions.Length < p.all_pieces.Length)
            return $"LastHitPosOverwrite gives {places.positions.Length} places for {p.all_pieces.Length} pieces";
        return null;
    }
}
