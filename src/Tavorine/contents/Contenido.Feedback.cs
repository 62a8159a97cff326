using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;

namespace Tavorine.Contents;

public sealed partial class Contenido
{
    /// <summary>The main sprite's material property that lights it up (0 normal, 1 lit).</summary>
    public const string HighlightProperty = "_highlight";

    public const string BumpMessage = "OnBump";
    public const string BumperMessage = "OnBumper";

    private const float FlashStep = 0.05f;

    private Routine? _flash;

    // ---- bumps ----

    /// <summary>
    /// The feedback of a content pushed against: its components hear "OnBump", a sound and a rumble play, and its
    /// pivot punches (a pop for a zero direction, a squash for a movable content, a shove for any other).
    /// </summary>
    public void Bump(Vector3 dir, bool npc_on_dialogue)
    {
        SendMessage(BumpMessage);
        var active = Area.active_area;
        if (puede_moverse == PuedeMoverse.no && mySlot.IsAlive() && mySlot.myArea == active && active.IsAlive() && static_bump_effect != null)
            SceneObject.Instantiate(static_bump_effect, Transform.Position, 0f, active.scenery);
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(custom_bump_sound.IsEmpty ? audio.blocked : custom_bump_sound);
        if (RumbleControl.instance.IsAlive()) RumbleControl.instance.Bump();

        var pivot = renderer_parent;
        float step = SlotLine.Duration;
        if (npc_on_dialogue)
        {
            if (pivot == null) return;
            Tweens.Kill(pivot);
            PunchPosition(pivot, dir, step);
            return;
        }
        if (sticky_object.IsAlive()) sticky_object.Hit();
        if (pivot == null) return;
        Tweens.Kill(pivot);
        if (MathX.IsZero(dir))
        {
            pivot.LocalScale = Vector3.One;
            Tweens.PunchScale(pivot, new Vector3(0.25f, 0.25f, 0f), step, vibrato: 10, elasticity: 0.25f);
            Highlight();
            return;
        }
        if (puede_moverse == PuedeMoverse.si)
        {
            pivot.LocalScale = Vector3.One;
            bool vertical = MathX.SameDirection(dir, MathX.Up) || MathX.SameDirection(dir, MathX.Down);
            var squash = vertical ? new Vector3(0.5f, -0.25f, 0f) : new Vector3(-0.25f, 0.5f, 0f);
            Tweens.PunchScaleUnheld(pivot, squash, 2f * step, vibrato: 10, elasticity: 0.25f);
            return;
        }
        PunchPosition(pivot, dir, step);
    }

    private static void PunchPosition(Transform pivot, Vector3 dir, float step)
    {
        pivot.LocalPosition = Vector3.Zero;
        // every refusal bumps: pooled tweens nobody holds
        Tweens.PunchPositionUnheld(pivot, dir * 0.25f, 3f * step, vibrato: 20, elasticity: 0.25f, snap: false);
    }

    /// <summary>Tells the content's components that it ran into something ("OnBumper").</summary>
    public void Bumper() => SendMessage(BumperMessage);

    // ---- bounces ----

    public void SmallBounce() => Bounce(0.25f);

    public void BigBounce() => Bounce(0.5f);

    private void Bounce(float duration)
    {
        var target = renderer_parent;
        if (target == null || !target.SceneObject.ActiveInHierarchy)
        {
            var main = MainRenderer();
            if (main?.Transform.Parent == null) return;
            target = renderer_parent = main.Transform.Parent;
        }
        Tweens.Kill(target);
        if (!freeze_rotation) target.LocalRotation = 0f;
        target.LocalScale = Vector3.One;
        target.LocalPosition = Vector3.Zero;
        // a wrap bounces what comes in: a pooled punch, and its end made once
        Tweens.PunchScaleUnheld(target, new Vector3(0.25f, 0.25f, 0f), duration, vibrato: 10, elasticity: 1f, onComplete: _resetScale ??= ResetScale);
    }

    private Action? _resetScale;

    public void ResetScale()
    {
        if (renderer_parent != null) renderer_parent.LocalScale = Vector3.One;
    }

    /// <summary>Eases the pivot back to no tilt and no offset after a slide.</summary>
    public void RecoverRotation()
    {
        if (renderer_parent == null) return;
        Tweens.Kill(renderer_parent);
        // after every move, for every content of the line: pooled tweens nobody holds
        Tweens.LocalMoveUnheld(renderer_parent, Vector3.Zero, 1f);
        Tweens.LocalRotateUnheld(renderer_parent, 0f, 1f);
    }

    // ---- highlights ----

    /// <summary>Three quick flashes of the main sprite; a new call restarts the flash.</summary>
    public void Highlight()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StopRoutine(_flash);
        _flash = StartRoutine(Flash());
    }

    /// <summary>As <see cref="Highlight()"/>; the colour is not used.</summary>
    public void Highlight(Color colour)
    {
        _ = colour;
        Highlight();
    }

    private IEnumerator Flash()
    {
        try
        {
            for (int k = 0; k < 3; k++)
            {
                SetHighlight(1f);
                yield return new WaitSeconds(FlashStep);
                SetHighlight(0f);
                yield return new WaitSeconds(FlashStep);
            }
        }
        finally
        {
            // a flash stopped half way (the content left play) must not leave the sprite lit
            SetHighlight(0f);
            RegularMaterialSetup();
        }
    }

    /// <summary>One flash that fades out over a quarter second; the colour is not used.</summary>
    public void SoftHighlight(Color colour)
    {
        _ = colour;
        if (!SceneObject.ActiveInHierarchy) return;
        var main = MainRenderer();
        if (main == null) return;
        var material = main.Material;
        Tweens.Kill(material);
        material.SetFloat(HighlightProperty, 1f);
        Engine.Tweening.RenderTweens.Float(material, HighlightProperty, 0f, 0.25f).OnComplete(RegularMaterialSetup);
    }

    private void SetHighlight(float value)
    {
        var main = MainRenderer();
        if (main != null) main.Material.SetFloat(HighlightProperty, value);
    }

    /// <summary>Turns the content to face the hero (a bounce when it turns); nothing when she stands right above or below.</summary>
    public void LookAtYorna()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (!hero.IsAlive()) return;
        float x = Transform.Position.X, hx = hero.Transform.Position.X;
        if (x == hx) return;
        bool faceLeft = x > hx;
        var main = MainRenderer();
        if (main == null || main.FlipX == faceLeft) return;
        main.FlipX = faceLeft;
        if (static_outline != null) static_outline.FlipX = faceLeft;
        BigBounce();
    }
}
