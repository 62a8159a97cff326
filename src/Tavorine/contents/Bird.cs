/*
 * Flies a bird between fixed points and lets it sit on food it finds on the way. The first frame
 * records the path and starts the flight routine, which waits at each point and looks at the cell
 * underneath. When that cell holds matching food, the routine lands the bird and ends. From then
 * on the line's end-of-move event drives the countdown, and when it runs out the food is reset and
 * a new flight starts. The path index and direction live in fields, so the flight resumes where it
 * broke off.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>
/// A bird flying back and forth over a fixed path. Over food it lands on it; after a few moves it sends that food
/// back to where it started and flies on.
/// </summary>
public sealed class Bird : Component
{
    public const int EatingMoves = 3;

    /// <summary>
    /// Moves left before the perched bird leaves. It drops only while eating: from 3, the third
    /// finished move brings it to 0, and it is refilled for the next landing.
    /// </summary>
    public int eating_turn_count = EatingMoves;
    public string food_tag = "food";
    public Contenido? bird_contenido;
    public Vector3[] path_points = Array.Empty<Vector3>();
    public float wait_time = 0.25f;
    public int current_path_point;
    public bool going_back;
    public bool eating;

    private Routine? _flight;
    private Contenido? _perchedOn;

    /// <summary>The flying bird's sprite, on the second child.</summary>
    public SpriteRenderer? FlyingSprite => Transform.ChildCount > 1 ? Transform.GetChild(1).SceneObject.GetComponentInChildren<SpriteRenderer>(true) : null;

    protected override void OnFirstFrame()
    {
        if (Transform.ChildCount > 0)
        {
            var holder = Transform.GetChild(0);
            path_points = new Vector3[holder.ChildCount];
            // World positions are copied once because the holder is a child of the bird and
            // travels with it; points read during the flight would shift with every step.
            for (int i = 0; i < holder.ChildCount; i++) path_points[i] = holder.GetChild(i).Position;
        }
        if (path_points.Length == 0)
        {
            Log.Error($"{SceneObject.Scene?.Path ?? "(no scene)"}: bird '{SceneObject.Path}' has no path points (children of its first child); it stays put.", this);
            return;
        }
        Fly();
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += CheckEating;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= CheckEating;

    public void Fly()
    {
        eating = false;
        var s = FlyingSprite;
        if (s != null) s.Enabled = true;
        // Only one flight may run, or two routines would advance the same index and pull the bird
        // to different points.
        StopRoutine(_flight);
        if (path_points.Length > 0 && SceneObject.ActiveInHierarchy) _flight = StartRoutine(FlyRoutine());
    }

    public IEnumerator FlyRoutine()
    {
        while (true)
        {
            // The index advances right after the tween starts, so it already names the next point
            // during the wait. With three points the bird visits 0, 1, 2, 1, 0, 1.
            Tweens.Move(Transform, path_points[current_path_point], wait_time).SetEase(Ease.Linear);
            if (!going_back)
            {
                if (current_path_point >= path_points.Length - 1) { going_back = true; current_path_point--; }
                else current_path_point++;
            }
            else
            {
                if (current_path_point <= 0) { going_back = false; current_path_point++; }
                else current_path_point--;
            }
            // a path of one point stays on it
            current_path_point = Math.Clamp(current_path_point, 0, path_points.Length - 1);
            // The tween takes half of this wait (0.25 of 0.5 seconds by default), so the cell is
            // looked up while the bird rests on its point.
            yield return new WaitSeconds(2f * wait_time);
            var food = SlotUtils.GetSlot(Transform.Position)?.myContenido;
            if (food.IsAlive() && food.contenido_tag == food_tag)
            {
                Land(food);
                yield break;
            }
        }
    }

    private void Land(Contenido food)
    {
        _perchedOn = food;
        if (bird_contenido.IsAlive())
        {
            bird_contenido.Enabled = false;
            // Parented to the food at zero offset, the perched content rides along when the food
            // slides.
            bird_contenido.Transform.SetParent(food.Transform, keepWorld: false);
            bird_contenido.Transform.LocalPosition = Vector3.Zero;
            bird_contenido.SceneObject.SetActive(true);
        }
        var s = FlyingSprite;
        if (s != null) s.Enabled = false;
        eating = true;
    }

    public void CheckEating()
    {
        if (!eating) return;
        eating_turn_count--;
        if (eating_turn_count > 0) return;
        eating_turn_count = EatingMoves;
        // the food it sat on goes back, wherever it has slid to; never whatever else stands under the bird
        var food = _perchedOn;
        if (food.IsAlive() && food.SceneObject.ActiveSelf)
        {
            food.Highlight();
            food.Reset();
        }
        _perchedOn = null;
        if (bird_contenido.IsAlive())
        {
            bird_contenido.Transform.SetParent(null, keepWorld: true);
            bird_contenido.SceneObject.SetActive(false);
        }
        Fly();
    }
}
