using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A shy character that ducks when it sees the hero close by along its line of sight, and can only be caught
/// (bumped into) while it is not ducking.
/// </summary>
public sealed class HiddenChar : Component
{
    /// <summary>Farthest the hero may stand, along its sight, for it to duck.</summary>
    public const float SightDistance = 2f;

    /// <summary>It comes out again once the hero is farther than this.</summary>
    public const float ComeOutDistance = 5f;

    public SceneObject? basket_animation;
    public Vector2 looking_direction = Vector2.UnitX;
    public Sprite? looking_right;
    public Sprite? looking_down;
    public Sprite? regular_sprite;
    public Sprite? current_dir_sprite;
    public SpriteRenderer? myRenderer;
    public EventList OnBumpInto = new();
    public SceneObject? alert_icon;
    public SceneObject? myAlert;
    public Contenido? myContenido;
    public Slot? mySlot;
    public bool hidden;
    public bool released;
    public bool cant_hit;
    public SoundEventRef hide_sfx;

    private SlotLine.MovementEnd? _onEnd;
    private bool _flipLook;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame()
    {
        myRenderer = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponentInChildren<SpriteRenderer>() : null;
        regular_sprite = current_dir_sprite = myRenderer?.Sprite;
        var dir = new Vector3(looking_direction.X, looking_direction.Y, 0f);
        if (MathX.SameDirection(dir, MathX.Down)) current_dir_sprite = looking_down;
        else if (MathX.SameDirection(dir, MathX.Right)) current_dir_sprite = looking_right;
        else if (MathX.SameDirection(dir, MathX.Left))
        {
            current_dir_sprite = looking_right;
            _flipLook = true;
        }
        myContenido = GetComponent<Contenido>();
        ShowLook();
        if (alert_icon != null)
        {
            var p = Transform.Position;
            myAlert = SceneObject.Instantiate(alert_icon, new Vector3(p.X, p.Y - 0.5f, p.Z - 1f), 0f, Transform);
            myAlert.Transform.LocalTiltX = -45f;
            myAlert.SetActive(false);
        }
        mySlot = SlotUtils.GetSlot(Transform.Position);
    }

    private void ShowLook() => Show(current_dir_sprite, _flipLook);

    private void ShowDucking() => Show(regular_sprite, false);

    // the outline of an immovable content traces its look: it follows, or the other picture shows round it
    private void Show(Sprite? sprite, bool flip)
    {
        if (myRenderer == null) return;
        myRenderer.Sprite = sprite;
        myRenderer.FlipX = flip;
        var outline = myContenido.IsAlive() && !myContenido!.keep_custom_static_outline ? myContenido.static_outline : null;
        if (outline == null) return;
        outline.Sprite = sprite;
        outline.FlipX = flip;
    }

    private static Contenido? Hero => SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;

    /// <summary>Whether it sees the hero, first along its sight and within two units; it ducks when it does.</summary>
    public bool SightCheck()
    {
        RefreshCell();
        if (mySlot == null || mySlot.myArea != Area.active_area) return false;
        var dir = new Vector3(looking_direction.X, looking_direction.Y, 0f);
        if (MathX.IsZero(dir)) return false;
        var s = mySlot.GetSlot(dir);
        // a line of links may run round to itself: it ends when it comes back
        for (int steps = 0; s != null && s != mySlot && steps < 4096; steps++)
        {
            if (s.myArea != mySlot.myArea) return false;
            var c = s.myContenido;
            if (c.IsAlive() && c!.SceneObject.ActiveSelf)
            {
                if (c.contenido_tag != Contenido.HeroTag) return false;
                if (Distance(s) > SightDistance) return false;
                if (!hidden) Duck();
                return true;
            }
            s = s.GetSlot(dir);
        }
        return false;
    }

    // its line may carry it: the cell it stands on now, not the one it started on
    private void RefreshCell()
    {
        if (myContenido.IsAlive() && myContenido!.mySlot.IsAlive()) mySlot = myContenido.mySlot;
    }

    private float Distance(Slot s)
    {
        var d = s.Transform.Position - mySlot!.Transform.Position;
        return new Vector2(d.X, d.Y).Length();
    }

    public void EndPass()
    {
        if (released) return;
        RefreshCell();
        if (mySlot == null) return;
        if (SightCheck()) return;
        var hero = Hero;
        var heroCell = hero.IsAlive() ? hero!.mySlot : null;
        if (hidden && heroCell != null && Distance(heroCell) > ComeOutDistance)
        {
            hidden = false;
            ShowLook();
            if (myContenido.IsAlive()) myContenido.SmallBounce();
        }
    }

    private void Duck()
    {
        hidden = true;
        if (!hide_sfx.IsEmpty && AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(hide_sfx);
        if (myAlert != null) myAlert.SetActive(true);
        ShowDucking();
        if (myContenido.IsAlive()) myContenido.SmallBounce();
        CancelInvoke(nameof(HideAlert));
        float d = SlotLine.instance.IsAlive() ? SlotLine.instance.duracionTraslado : SlotLine.duracion_traslado_default;
        Invoke(nameof(HideAlert), d * 3f);
    }

    public void HideAlert()
    {
        if (myAlert != null) myAlert.SetActive(false);
    }

    /// <summary>Caught: only while it is not ducking, in the active room, with the hero right beside it.</summary>
    public void Release()
    {
        RefreshCell();
        if (hidden || cant_hit || released || mySlot == null || mySlot.myArea != Area.active_area) return;
        var hero = Hero;
        var heroCell = hero.IsAlive() ? hero!.mySlot : null;
        if (heroCell == null || Distance(heroCell) > 1f) return;
        released = true;
        if (basket_animation != null)
        {
            var look = myRenderer != null ? myRenderer.Transform.Position : Transform.Position;
            var area = Area.active_area;
            SceneObject.Instantiate(basket_animation, look, 0f, area.IsAlive() ? area!.scenery : null).SetActive(true);
        }
        if (myContenido.IsAlive()) myContenido.EliminarContenido();
        OnBumpInto.Invoke();
        Enabled = false;
    }
}
