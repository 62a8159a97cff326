/*
 * Places its object each frame from the tracked object's offset to a centre, either directly or by
 * fading. In fade mode OnFrame works as a small state machine: a move in progress raises
 * has_to_update, the first frame at rest stores the target and starts FadeOut, and draw_again then
 * keeps a timer running until FadeIn jumps to the stored place.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// Keeps its object at a scaled copy of a tracked object's offset from a centre, applied at its parent; with
/// <see cref="fade_movement"/> it fades out as the tracked object's move ends and reappears at the new place after
/// a pause.
/// </summary>
public sealed class TransformPosition : Component
{
    public Transform? new_center;
    public Contenido? object_to_transform;
    public bool transform_yorna;
    public float custom_mlt = 1f;
    public Vector3 last_new_pos;
    public bool has_to_update;
    public bool draw_again;
    public float change_time = 1f;
    public float current_time;
    public bool fade_movement;

    private SpriteRenderer? _sprite;

    private SpriteRenderer? Sprite() => _sprite ??= GetComponentInChildren<SpriteRenderer>();

    protected override void OnFrame()
    {
        if (transform_yorna && !object_to_transform.IsAlive())
        {
            var line = SlotLine.instance;
            if (line.IsAlive()) object_to_transform = line!.mainObj;
        }
        if (!object_to_transform.IsAlive() || new_center == null) return;
        var parent = Transform.Parent != null ? Transform.Parent.Position : Vector3.Zero;
        // Equals the parent's position plus custom_mlt times the offset from the centre. With
        // parent X 10, centre X 0, tracked X 3 and a factor of 0.5, the result is 11.5; a negative
        // factor mirrors the offset.
        var p = parent - custom_mlt * (new_center.Position - object_to_transform!.Transform.Position);
        if (!fade_movement)
        {
            Transform.Position = p;
            return;
        }
        var cell = object_to_transform.mySlot;
        if (!cell.IsAlive() || cell!.on_movement_list)
        {
            // The timer also stands still during a move, so the object does not reappear until the
            // tracked one rests.
            has_to_update = true;
            return;
        }
        if (has_to_update)
        {
            has_to_update = false;
            // The threshold is squared, so shifts under 0.00001 units count as no move and start
            // no fade.
            if ((p - Transform.Position).LengthSquared() >= 1e-10f)
            {
                current_time = 0f;
                draw_again = true;
                FadeOut();
            }
            last_new_pos = p;
            return;
        }
        if (!draw_again) return;
        // The fade out lasts 0.25 seconds; a change_time below that makes FadeIn cut it short and
        // jump while the sprite is still visible.
        if (current_time > change_time)
        {
            draw_again = false;
            FadeIn();
            return;
        }
        current_time += EngineHost.Current.DeltaTime;
    }

    public void FadeOut()
    {
        var s = Sprite();
        if (s == null) return;
        Tweens.Kill(s);
        Tweens.To(s, () => s.Color.A, a => s.Color = s.Color with { A = a }, 0f, 0.25f);
    }

    public void FadeIn()
    {
        // Uses the place stored when the move ended, and moves there even with no sprite to fade.
        Transform.Position = last_new_pos;
        var s = Sprite();
        if (s == null) return;
        Tweens.Kill(s);
        Tweens.To(s, () => s.Color.A, a => s.Color = s.Color with { A = a }, 1f, 0.25f);
    }
}
