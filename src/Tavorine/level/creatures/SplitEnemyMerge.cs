/*
 * Joins two parts of an enemy when one is bumped against the other, and brings in the result once
 * enough are joined. BumpAction finds the neighbour in the bump's direction, adds its count to
 * this one and starts Merge, which slides over, removes the neighbour and takes its cell. The
 * bumping part survives with the summed count until target_count is reached.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>A part of a split enemy: pushed against another part it merges with it; enough parts make the whole again.</summary>
public sealed class SplitEnemyMerge : Component
{
    public const float MergeTime = 0.125f;

    public int count = 1;
    public int target_count = 3;
    public string merge_with_tag = "";
    public Color base_color = Color.White;
    public Color target_color = Color.White;
    public Slot? s;
    public Contenido? other;
    public Contenido? myContenido;
    public EventList OnMerge = new();
    public Contenido? result;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    /// <summary>The bump of a blocked move with its direction.</summary>
    public void BumpAction(Vector3 dir)
    {
        var own = myContenido ??= GetComponent<Contenido>();
        if (!own.IsAlive()) return;
        var here = SlotUtils.GetSlot(Transform.Position);
        if (here == null) return;
        s = here.GetSlotLoop(dir);
        if (s == null || !SwordShy.HoldsTag(s, merge_with_tag) || s.myContenido == own) return;
        other = s.myContenido;
        var theirs = other!.GetComponent<SplitEnemyMerge>();
        // Counts add up, so merged parts can merge again: 1 + 1 gives 2, and a further single part
        // gives 3. A tagged content without this component counts as 1.
        count += theirs != null ? theirs.count : 1;
        // Stops a tween still running on this transform, which would pull against the slide in
        // Merge.
        Tweens.Kill(Transform);
        StartRoutine(Merge(s, other));
    }

    /// <summary>
    /// Takes the cell and the content as arguments because another bump during the wait can
    /// overwrite the fields s and other.
    /// </summary>
    private IEnumerator Merge(Slot into, Contenido merged)
    {
        Tweens.Move(Transform, into.Transform.Position, MergeTime);
        yield return new WaitSeconds(MergeTime);
        var own = myContenido!;
        if (merged.IsAlive()) merged.DisableObject();
        own.PlaceHere();
        // The share of the whole reached so far, as a tint: 2 of 3 gives about 0.67. The cast
        // avoids integer division, and a target of 0 counts as full instead of dividing by zero.
        float t = target_count > 0 ? Math.Clamp(count / (float)target_count, 0f, 1f) : 1f;
        var look = own.rendererContenido;
        if (look.IsAlive()) look.Color = Color.Lerp(base_color, target_color, t);
        if (count < target_count) yield break;
        OnMerge.Invoke();
        if (result.IsAlive())
        {
            result.SceneObject.SetActive(true);
            // Moved before PlaceHere, so the result is placed where the merge ended and not where
            // it stood until now.
            result.Transform.Position = Transform.Position;
            result.PlaceHere();
        }
        own.DisableObject();
    }
}
