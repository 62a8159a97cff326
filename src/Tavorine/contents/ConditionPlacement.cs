/*
 * Swaps groups of placed objects according to story conditions whenever the active area changes.
 * While the component is enabled, the area event calls the check, which does nothing if a result
 * object is already visible in the scene. Otherwise it runs over the entries twice: first to take
 * out failing groups, then to place the first one that holds.
 */
using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Contents;

/// <summary>
/// At every area change: removes the groups of contents whose condition fails and places the first group whose
/// condition holds, until one of its result objects is shown.
/// </summary>
public sealed class ConditionPlacement : Component
{
    [Serializable]
    public sealed class condition_check
    {
        public string luaCondition = "";
        public PlaceMultiple? place_objects;
    }

    public SceneObject? result_object_1, result_object_2, result_object_3;
    public condition_check[] conditions = Array.Empty<condition_check>();

    private Area.AreaChange? _check;

    protected override void OnEnable()
    {
        _check ??= Check;
        Area.OnAreaChange += _check;
    }

    protected override void OnDisable() => Area.OnAreaChange -= _check;

    public void Check(Area? old_area, Area new_area)
    {
        if (Shown(result_object_1) || Shown(result_object_2) || Shown(result_object_3)) return;
        foreach (var entry in conditions)
        {
            if (entry?.place_objects == null || Conditions.IsBlank(entry.luaCondition)) continue;
            // This pass covers all entries before any group is placed; the return after the first
            // placement would otherwise skip failing groups listed behind the winner.
            if (Conditions.Holds(entry.luaCondition, this)) continue;
            entry.place_objects.ExecuteInverse();
            entry.place_objects.SceneObject.SetActive(false);
        }
        foreach (var entry in conditions)
        {
            if (entry?.place_objects == null || !Conditions.Holds(entry.luaCondition, this)) continue;
            entry.place_objects.SceneObject.SetActive(true);
            entry.place_objects.Execute();
            return;
        }
    }

    private static bool Shown(SceneObject? o) => o.IsAlive() && o.ActiveInHierarchy;
}
