using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Finds across the loaded scenes in one fixed order: the keep-alive scene, then the scenes in load order; roots in
/// order, depth first in child order; components in the order they were added. Inactive objects only when asked.
/// </summary>
public static class SceneQuery
{
    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        EngineHost.Current.CollectComponents(list, includeInactive);
        return list.ToArray();
    }

    public static T? FindFirst<T>(bool includeInactive = false) where T : class =>
        EngineHost.Current.FindFirstComponent<T>(includeInactive);

    /// <summary>The first object with exactly this name.</summary>
    public static SceneObject? FindByName(string name, bool includeInactive = false) =>
        EngineHost.Current.AllObjects(includeInactive).FirstOrDefault(o => o.Name == name);

    /// <summary>The first active object with this tag.</summary>
    public static SceneObject? FindByTag(string tag) =>
        EngineHost.Current.AllObjects(includeInactive: false).FirstOrDefault(o => o.Tag == tag);

    public static SceneObject[] FindAllByTag(string tag) =>
        EngineHost.Current.AllObjects(includeInactive: false).Where(o => o.Tag == tag).ToArray();
}
