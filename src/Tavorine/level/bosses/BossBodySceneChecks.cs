using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Bosses;

/// <summary>
/// Boss bodies and rune monsters checked when a scene loads: the cells they answer, a foot's reach, a vent's look,
/// a monster's minis and heads, and the content a monster belongs to. Each of these missing would only show as a
/// part that never moves or a monster that can never be beaten, once the hero got there.
/// </summary>
public static class BossBodySceneChecks
{
    public const string Name = "boss bodies";

    public static void Register() => SceneChecks.Register(Name, Check);

    private static readonly Type[] Kinds =
    {
        typeof(Fist), typeof(BackMovement), typeof(Feet), typeof(ToggleBossVent), typeof(MiniMonster), typeof(MainMonster),
        typeof(MainMonsterHead), typeof(MultiHeadMonster),
    };

    public static void Check(SceneWalk walk)
    {
        SceneChecks.RefuseComponents(walk, Kinds, c => c switch
        {
            Fist f => Cells(f.slots_to_check),
            BackMovement b => b.feet == null ? "a body needs the holder of its feet (feet)" : Cells(b.slots_to_check),
            Feet f => f.limit == null ? "a foot needs its reach (limit, a circle collider)" : null,
            ToggleBossVent v => v.myContenido == null ? "a vent needs the content whose look it blends (myContenido)"
                : v.sprite_on == null ? "a vent needs the sprite it blends to (sprite_on)" : null,
            MiniMonster m => m.myContenido == null && m.GetComponent<Contenido>() == null ? "a mini monster belongs beside a content" : null,
            MainMonster m => Monster(m),
            MainMonsterHead h => h.GetComponent<Contenido>() == null ? "a monster's head belongs beside a content" : null,
            MultiHeadMonster m => Heads(m),
            _ => null,
        });
    }

    private static string? Cells(List<Slot> cells)
    {
        if (cells.Count == 0) return "it answers moves from the cells it lists (slots_to_check), and lists none";
        for (int i = 0; i < cells.Count; i++)
            if (cells[i] == null) return $"cell {i} of 'slots_to_check' is missing";
        return null;
    }

    private static string? Monster(MainMonster m)
    {
        if (m.myContenido == null && m.GetComponent<Contenido>() == null) return "a main monster belongs beside a content";
        for (int i = 0; i < m.minis.Length; i++)
            if (m.minis[i] == null) return $"mini {i} of 'minis' is missing";
        return null;
    }

    private static string? Heads(MultiHeadMonster m)
    {
        if (m.heads.Length == 0) return "a many-headed monster needs its heads";
        for (int i = 0; i < m.heads.Length; i++)
            if (m.heads[i] == null) return $"head {i} of 'heads' is missing";
        return null;
    }
}
