using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A row (or column) of keys with a cursor (child 0; children 1 on mark the keys in order). Every slide along its
/// axis while <see cref="area_of_work"/> is the active room sounds the key under the cursor, then moves the cursor
/// one key forward (right or up) or back, wrapping at both ends.
/// </summary>
public sealed class MusicKeyboard : Component
{
    public enum movement_type { horizontal = 0, vertical = 1 }

    private static readonly Vector2 KeyBox = new(0.25f, 0.25f);

    public Area? area_of_work;
    public movement_type my_movement_type;
    public SoundClipPlayer? mySource;
    public int index = 1;

    private readonly List<Collider> _found = new();
    private SlotLine.Movement? _onStart;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= PlayNextKey;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    protected override void OnFirstFrame()
    {
        if (Transform.ChildCount < 2)
            Log.Warning($"{SceneObject.Scene?.Path}: '{SceneObject.Path}': a keyboard needs its cursor (child 0) and at least one key position after it; it stays silent.", this);
        if (!mySource.IsAlive()) mySource = GetComponent<SoundClipPlayer>() ?? SceneObject.AddComponent<SoundClipPlayer>();
    }

    /// <summary>The slide listener: sounds the key under the cursor and steps the cursor.</summary>
    public void PlayNextKey(Vector3 dir)
    {
        if (Transform.ChildCount < 2 || !area_of_work.IsAlive() || Area.active_area != area_of_work) return;
        bool horizontal = MathX.SameDirection(dir, MathX.Right) || MathX.SameDirection(dir, MathX.Left);
        if (horizontal != (my_movement_type == movement_type.horizontal)) return;
        if (index < 1 || index >= Transform.ChildCount) index = 1;

        var at = Transform.GetChild(index).Position;
        PhysicsQuery.OverlapBoxAll(new Vector2(at.X, at.Y), KeyBox, 0f, 1 << Contenido.Layer, _found);
        var key = _found.Count > 0 ? _found[0].SceneObject.GetComponent<MusicKey>() : null;
        _found.Clear();
        if (key != null && !key.clip.IsEmpty)
        {
            if (!mySource.IsAlive()) mySource = GetComponent<SoundClipPlayer>() ?? SceneObject.AddComponent<SoundClipPlayer>();
            Log.Info($"'{SceneObject.Path}' plays key '{key.SceneObject.Name}' ('{key.clip.Path}').", this);
            mySource.PlayOneShot(key.clip);
        }

        bool forward = horizontal ? MathX.SameDirection(dir, MathX.Right) : MathX.SameDirection(dir, MathX.Up);
        if (forward) MoveIndexForward(); else MoveIndexBack();
    }

    public void MoveIndexForward()
    {
        index = index + 1 >= Transform.ChildCount ? 1 : index + 1;
        PlaceCursor();
    }

    public void MoveIndexBack()
    {
        index = index - 1 < 1 ? Transform.ChildCount - 1 : index - 1;
        PlaceCursor();
    }

    private void PlaceCursor()
    {
        if (Transform.ChildCount < 2) return;
        Transform.GetChild(0).Position = Transform.GetChild(index).Position;
    }
}
