using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>The camera rig: it frames a target group whose first member is the hero. Only the group is kept so far.</summary>
public sealed class CameraFollow : Component
{
    public enum camera_type { normal = 0, close = 1, far = 2 }

    public readonly struct Member
    {
        public Member(Transform target, float weight, float radius) { Target = target; Weight = weight; Radius = radius; }
        public Transform Target { get; }
        public float Weight { get; }
        public float Radius { get; }
    }

    public static CameraFollow? instance;

    private readonly List<Member> _group = new();

    public IReadOnlyList<Member> Group => _group;

    public bool following = true;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Adds a member with weight 1; nothing for none, for the first member or for a member already in.</summary>
    public void AddToGroup(Transform? t, float radius)
    {
        if (t == null) return;
        if (_group.Count > 0 && _group[0].Target == t) return;
        foreach (var m in _group)
            if (m.Target == t) return;
        _group.Add(new Member(t, 1f, radius));
    }

    public void RemoveFromGroup(Transform? t) => _group.RemoveAll(m => m.Target == t);

    public void ClearGroupAll() => _group.Clear();

    public void StopFollowing() => following = false;

    public void ResumeFollowing() => following = true;

    internal static void ResetStatics() => instance = null;
}
