using Engine.Core;

namespace Engine.UI;

/// <summary>Depth-first hierarchy order across scenes: the keep-alive scene, then scenes in load order, parents before children.</summary>
internal static class HierarchyOrder
{
    // scratch paths; one pair per thread, since hosts on other threads sort at the same time
    [ThreadStatic] private static List<int>? _scratchA, _scratchB;

    public static int Compare(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        int sa = SceneRank(a), sb = SceneRank(b);
        if (sa != sb) return sa.CompareTo(sb);
        var _a = _scratchA ??= new List<int>();
        var _b = _scratchB ??= new List<int>();
        Path(a, _a);
        Path(b, _b);
        int n = Math.Min(_a.Count, _b.Count);
        for (int i = 0; i < n; i++)
            if (_a[i] != _b[i]) return _a[i].CompareTo(_b[i]);
        return _a.Count.CompareTo(_b.Count); // an ancestor comes before its descendants
    }

    private static int SceneRank(SceneObject o)
    {
        var scene = o.Scene;
        if (scene == null) return int.MaxValue;
        if (scene.IsKeepAlive) return -1;
        int i = o.Host.LoadedSceneList.IndexOf(scene);
        return i < 0 ? int.MaxValue - 1 : i;
    }

    private static void Path(SceneObject o, List<int> into)
    {
        into.Clear();
        for (var t = o.Transform; t != null; t = t.Parent) into.Add(t.GetSiblingIndex());
        into.Reverse();
    }
}
