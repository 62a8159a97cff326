/*
 * Moves to_move to where this component stands, either by a tween with optional sprite fades or at
 * once. Execute fires onStart even with nothing to move, but onComplete only after an actual move;
 * ExecuteImmediate skips onStart and the fades and fires onComplete in every case.
 */
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Level.Props;

/// <summary>Tweens any object to this component's position, optionally fading it in or out, and says when it starts and ends.</summary>
public sealed class SimpleMove : Component
{
    public Transform? to_move;
    public float duration;
    public Ease easing = Ease.Linear;
    public EventList onStart = new();
    public EventList onComplete = new();
    public bool fade_in;
    public bool fade_out;

    public void Execute()
    {
        onStart?.Invoke();
        if (to_move == null) return;
        // Without a positive duration the object jumps and no fade is applied, so sprite colours
        // stay as they were.
        if (duration <= 0f)
        {
            to_move.Position = Transform.Position;
            onComplete?.Invoke();
            return;
        }
        if (fade_in || fade_out)
        {
            // fade_in wins when both flags are set. Each sprite's own alpha is overwritten, so a
            // fade in ends at full opacity.
            float from = fade_in ? 0f : 1f, to = fade_in ? 1f : 0f;
            foreach (var r in to_move.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            {
                var c = r.Color;
                r.Color = new Color(c.R, c.G, c.B, from);
                RenderTweens.Fade(r, to, duration);
            }
        }
        Tweens.Move(to_move, Transform.Position, duration).SetEase(easing).OnComplete(() => onComplete?.Invoke());
    }

    public void ExecuteImmediate()
    {
        if (to_move != null) to_move.Position = Transform.Position;
        onComplete?.Invoke();
    }
}
