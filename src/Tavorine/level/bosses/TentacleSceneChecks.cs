using Engine.Animation;
using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Level.Bosses;

/// <summary>
/// Checks a scene's tentacle boss as it loads. A tentacle animator picks its "extend" and "retract" states by the
/// digit its object name ends in, and a tentacle names its stage and place by index: a name without that digit,
/// a state the controller lacks or an index the boss has no tentacle for would only show in play as a tentacle
/// that never moves, so each is an error naming the scene and the object.
/// </summary>
public static class TentacleSceneChecks
{
    public const string Name = "tentacle boss";

    public static void Register() => SceneChecks.Register(Name, Check);

    private static readonly Type[] Kinds = { typeof(Boss2Animation), typeof(Boss2Tentacle) };

    public static void Check(SceneWalk walk)
    {
        var scene = walk.Scene;
        SceneChecks.RefuseComponents(walk, Kinds, c => c switch
        {
            Boss2Animation b => BossProblem(scene, b),
            Boss2Tentacle t => TentacleProblem(scene, t),
            _ => null,
        });
    }
    public static string? BossProblem(Scene scene, Boss2Animation boss)
    {
        for (int s = 0; s < boss.stage_tentacles_group.Length; s++)
        {
            var stage = boss.stage_tentacles_group[s];
            if (stage == null) continue;
            for (int t = 0; t < stage.tentacle_animators.Length; t++)
            {
                var a = stage.tentacle_animators[t];
                if (a == null) continue;
                string field = $"stage_tentacles_group[{s}].tentacle_animators[{t}]";
                var digit = Boss2Animation.LastDigit(a.SceneObject.Name);
                if (digit == null)
                    return $"{field}: the tentacle {SceneChecks.NameOf(scene, a.SceneObject)} (named '{a.SceneObject.Name}') has no digit at the end of its name, "
                        + $"which picks its '{Boss2Animation.ExtendState}' and '{Boss2Animation.RetractState}' states";
                var missing = Missing(a, Boss2Animation.ExtendState + digit, Boss2Animation.RetractState + digit);
                if (missing != null) return $"{field}: the controller '{a.Controller!.Name}' of {SceneChecks.NameOf(scene, a.SceneObject)} has no state '{missing}'";
            }
            for (int t = 0; t < stage.pier_tile_animators.Length; t++)
            {
                var a = stage.pier_tile_animators[t];
                var missing = a == null ? null : Missing(a, Boss2Animation.PierFlyState, Boss2Animation.PierBackState);
                if (missing != null)
                    return $"stage_tentacles_group[{s}].pier_tile_animators[{t}]: the controller '{a!.Controller!.Name}' of {SceneChecks.NameOf(scene, a.SceneObject)} has no state '{missing}'";
            }
        }
        return null;
    }

    public static string? TentacleProblem(Scene scene, Boss2Tentacle t)
    {
        bool s = t.stage_index != Boss2Tentacle.Unset, k = t.tentacle_index != Boss2Tentacle.Unset;
        if (!s && !k) return null;
        if (s != k) return $"stage_index {t.stage_index} and tentacle_index {t.tentacle_index}: set both, or leave both at -1";
        var boss = t.boss2_animation;
        if (boss == null) return "its indices are set but it names no boss (boss2_animation)";
        var stages = boss.stage_tentacles_group;
        var stage = t.stage_index >= 0 && t.stage_index < stages.Length ? stages[t.stage_index] : null;
        if (stage == null)
            return $"stage_index {t.stage_index}: the boss {SceneChecks.NameOf(scene, boss.SceneObject)} has {stages.Length} stages";
        if (t.tentacle_index < 0 || t.tentacle_index >= stage.tentacle_animators.Length)
            return $"tentacle_index {t.tentacle_index}: stage {t.stage_index} of the boss {SceneChecks.NameOf(scene, boss.SceneObject)} has {stage.tentacle_animators.Length} tentacles";
        return null;
    }

    private static string? Missing(Animator a, string first, string second)
    {
        if (a.Controller == null) return null;
        if (!a.HasState(first)) return first;
        return a.HasState(second) ? null : second;
    }
}
