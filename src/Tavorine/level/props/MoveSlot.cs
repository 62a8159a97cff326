using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// Carries a cell to and fro over the component's child points, one point per call: red while it travels, green
/// once it has arrived.
/// </summary>
public sealed class MoveSlot : Component
{
    public static readonly Color Travelling = new(1, 0, 0, 1);
    public static readonly Color Arrived = new(0, 1, 0, 1);

    public Slot? slot;
    public bool moving;
    public bool going_up;
    public int current_index;

    private bool _reported;
    private Action? _onEnd;

    public void Move()
    {
        if (moving) return;
        int count = Transform.ChildCount;
        if (count == 0 || !slot.IsAlive())
        {
            if (!_reported)
                Log.Error($"Moving cell '{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}' " + (count == 0 ? "has no points to go to." : "names no cell to carry."), SceneObject);
            _reported = true;
            return;
        }
        Tint(Travelling);
        moving = true;
        current_index = System.Math.Clamp(current_index, 0, count - 1);
        Tweens.Move(slot!.Transform, Transform.GetChild(current_index).Position, 0.5f).OnComplete(_onEnd ??= EndMovement);
        current_index = Next(current_index, count, ref going_up);
    }

    /// <summary>The point after <paramref name="index"/> in a to-and-fro over <paramref name="count"/> points; one point stays at 0.</summary>
    public static int Next(int index, int count, ref bool going_up)
    {
        if (count <= 1) return 0;
        index += going_up ? 1 : -1;
        if (index >= count)
        {
            going_up = false;
            return count - 2;
        }
        if (index < 0)
        {
            going_up = true;
            return 1;
        }
        return index;
    }

    public void EndMovement()
    {
        Tint(Arrived);
        moving = false;
    }

    private void Tint(Color c)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
            foreach (var r in Transform.GetChild(i).SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                r.Color = c;
    }
}
