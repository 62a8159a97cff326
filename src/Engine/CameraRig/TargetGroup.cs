using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>
/// Several transforms followed as one: a virtual camera whose <see cref="VirtualCamera.Follow"/> is this
/// object's transform looks at the members' weighted centre, and with <see cref="GroupFraming"/> zooms out to
/// keep every member's circle in view. Members that are destroyed, inactive in the hierarchy or of weight 0 or
/// less are skipped, not removed. <see cref="Add"/> does not check for duplicates: callers that care use
/// <see cref="IndexOf"/>.
/// </summary>
public sealed class TargetGroup : Component
{
    [Serialized("Members")]
    private List<TargetGroupMember> _members = new();

    public IReadOnlyList<TargetGroupMember> Members => _members;
    public int Count => _members.Count;
    public TargetGroupMember this[int index] => _members[index];

    /// <summary>The first member following <paramref name="target"/>, or -1.</summary>
    public int IndexOf(Transform? target)
    {
        if (target == null) return -1;
        for (int i = 0; i < _members.Count; i++)
            if (ReferenceEquals(_members[i].Target, target)) return i;
        return -1;
    }

    public void Add(Transform target, float weight = 1f, float radius = 0f)
    {
        ArgumentNullException.ThrowIfNull(target);
        _members.Add(new TargetGroupMember(target, weight, radius));
    }

    /// <summary>Removes the first member following <paramref name="target"/>; false when there is none.</summary>
    public bool Remove(Transform? target)
    {
        int i = IndexOf(target);
        if (i < 0) return false;
        _members.RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index) => _members.RemoveAt(index);

    public void Clear() => _members.Clear();

    /// <summary>Whether the member at <paramref name="index"/> counts for the centre and the framing now.</summary>
    public bool Counts(int index) => Counts(_members[index]);

    private static bool Counts(in TargetGroupMember m) =>
        m.Weight > 0f && m.Target.IsAlive() && m.Target.SceneObject.ActiveInHierarchy;

    /// <summary>The weighted centre of the counted members; false (and zero) when none counts.</summary>
    public bool TryGetCentre(out Vector3 centre)
    {
        Vector3 sum = Vector3.Zero;
        float weights = 0f;
        foreach (var m in _members)
        {
            if (!Counts(m)) continue;
            sum += m.Target!.Position * m.Weight;
            weights += m.Weight;
        }
        centre = weights > 0f ? sum / weights : Vector3.Zero;
        return weights > 0f;
    }

    /// <summary>
    /// The smallest orthographic size (half-height) of a view centred on <paramref name="centre"/> with width
    /// over height <paramref name="aspect"/> that holds every counted member's circle plus
    /// <paramref name="padding"/> world units; 0 when none counts.
    /// </summary>
    public float SizeToFit(Vector3 centre, float aspect, float padding)
    {
        if (aspect <= 0f) aspect = 1f;
        float size = 0f;
        foreach (var m in _members)
        {
            if (!Counts(m)) continue;
            var p = m.Target!.Position;
            float reach = MathF.Max(m.Radius, 0f) + padding;
            size = MathF.Max(size, MathF.Abs(p.Y - centre.Y) + reach);
            size = MathF.Max(size, (MathF.Abs(p.X - centre.X) + reach) / aspect);
        }
        return size;
    }
}
