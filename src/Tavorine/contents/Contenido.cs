/*
 * Keeps a content tied to its grid cell and its look in step with its state. Creation finds the
 * renderers and records the start position and tint; after that PlaceHere does the main work: it
 * releases the old cell, sets up materials, deals with an occupant, claims the new cell and shows
 * or hides the content. If the target cell is part of a running slide, a routine repeats the
 * placement once the slide is over. EliminarContenido undoes the link and stops whatever could
 * place the content again. Hiding and tinting act on the main sprite and the additional ones
 * together.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Level.Puzzles;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Contents;

/// <summary>
/// Everything that stands on a cell, the hero included. A content and its cell point at each other
/// (<see cref="mySlot"/>, <see cref="Slot.myContenido"/>); only the placing operations here, the moves and the grid's
/// assignment keep the two in step. Child 0 is the pivot that bounces and flips; child 0 of the pivot carries the
/// main sprite.
/// </summary>
public sealed partial class Contenido : Component
{
    /// <summary>
    /// Only si lets another content push this one aside in Move. Only no switches on the static
    /// outline; MaterialUpdate gives the two partly movable values the movable material.
    /// </summary>
    public enum PuedeMoverse { si = 0, no = 1, only_horizontal = 2, only_vertical = 3 }

    /// <summary>Contents are found by queries on this layer.</summary>
    public const int Layer = 14;

    public const string HeroTag = "char";
    public const string DefaultTag = "none";

    /// <summary>Tint of a content standing on a hole.</summary>
    public static readonly Color HiddenSlotTint = new(0f, 0f, 0f, 0.51f);

    public Vector3 initial_position;
    public bool flip_scale;
    public bool dream_ignore;
    public bool dont_stop;
    public bool freeze_rotation;
    public bool pure_static;
    public bool keep_custom_static_outline;
    public SpriteRenderer? static_outline;
    public SceneObject? important_icon;
    public Action? OnPlacing;
    public Action? Looping;
    public bool is_hidden;
    public string contenido_tag = DefaultTag;
    public ContenidoInteraction? interaction_data;
    public ContenidoCombination? combination_data;
    public ContenidoAssembly? assembly_data;
    public ContenidoCompound? compound_data;
    public ContenidoAnimation? animation_data;
    public ContenidoTrigger? trigger_data;
    public PuedeMoverse puede_moverse;

    // the line walk asks every occupant for these: looked up again only when the object's components change
    private int _lookupsVersion = -1;
    private BlockLoop? _blockLoop;
    private ContenidoRail? _rail;

    internal BlockLoop? LoopBlocker { get { RefreshLookups(); return _blockLoop; } }

    internal ContenidoRail? Rail { get { RefreshLookups(); return _rail; } }

    /// <summary>
    /// A lookup that finds nothing is remembered too, so a content without these components costs
    /// one version comparison per query until its components change.
    /// </summary>
    private void RefreshLookups()
    {
        var o = SceneObject;
        if (o.ComponentsVersion == _lookupsVersion) return;
        _lookupsVersion = o.ComponentsVersion;
        _blockLoop = o.GetComponent<BlockLoop>();
        _rail = o.GetComponent<ContenidoRail>();
    }
    /// <summary>
    /// Null while a tweened move runs, while a placement waits for a slide, and out of play.
    /// GetSlot may fill it without the cell pointing back, so code that clears a cell first checks
    /// that the cell still names this content.
    /// </summary>
    public Slot? mySlot;
    /// <summary>
    /// The cell Reset returns to. Each placement that runs to the end of PlaceHere rewrites it, so
    /// it follows the latest such placement unless a ContenidoInitialPosOverwrite names another
    /// position.
    /// </summary>
    public Slot? initialSlot;
    public Slot? previous_slot;
    public Color initial_renderer_tint = Color.White;
    /// <summary>
    /// One array for two lists: the additional sprites come first, then the additional objects.
    /// With two sprites and one object, the object's tint is at index 2.
    /// </summary>
    public Color[] initial_renderers_tint = Array.Empty<Color>();
    public SpriteRenderer? rendererContenido;
    public Animator? rendererContenidoAnimator;
    public Transform? renderer_parent;
    public SpriteRenderer[] additionalSprites = Array.Empty<SpriteRenderer>();
    public SceneObject[] additionalOther = Array.Empty<SceneObject>();
    public OneDirectionInit? one_direction_object;
    public Sticky? sticky_object;
    public Material? overwrite_material;
    public Material? myMaterial;
    public Material? movable;
    public Material? immovable;
    public SoundEventRef custom_bump_sound;
    public SoundEventRef custom_drag_sound;

    /// <summary>The content's actor in the dialogue layer (switched off while the content is hidden).</summary>
    public Component? actor;

    public ParticleEmitter? moveEndParticles;
    public SceneObject? static_bump_effect;
    public bool hold_flip_awake;
    public bool current_place_on_slot;
    public bool is_moving;
    public bool move_without_blocking_movement;
    public bool can_flip_vertically;

    /// <summary>While true, <see cref="Flip"/> and <see cref="FlipVertically"/> do nothing.</summary>
    public bool hold_flip { get; set; }

    /// <summary>The other spelling of <see cref="one_direction_object"/>.</summary>
    public OneDirectionInit? one_direction_gameObject { get => one_direction_object; set => one_direction_object = value; }

    private Routine? _delayedPlacement;

    protected override void OnCreate()
    {
        initial_position = Transform.Position;
        hold_flip = hold_flip_awake;
        if (!CompareTag("Player") && actor != null) SceneObject.Tag = "NPC";
        FindRenderers();
        if (rendererContenido != null) initial_renderer_tint = rendererContenido.Color;
        static_outline?.GetComponent<CopySpriteFlip>()?.UpdateFlip();
    }

    protected override void OnDestroyed()
    {
        // The pivot's bounces and punches are tweens that would otherwise go on driving a
        // transform whose content is gone.
        if (renderer_parent != null) Tweens.Kill(renderer_parent);
    }

    private void FindRenderers()
    {
        if (Transform.ChildCount == 0)
        {
            Log.Warning($"Content '{SceneObject.Path}' has no sprite pivot (child 0).", SceneObject);
            return;
        }
        renderer_parent = Transform.GetChild(0);
        if (renderer_parent.ChildCount == 0)
        {
            Log.Warning($"Content '{SceneObject.Path}' has no sprite under its pivot.", SceneObject);
            return;
        }
        var spriteObject = renderer_parent.GetChild(0).SceneObject;
        // a content of several forms keeps each form's sprite one level further down
        rendererContenido = spriteObject.GetComponent<SpriteRenderer>() ?? spriteObject.GetComponentInChildren<SpriteRenderer>();
        rendererContenidoAnimator = rendererContenido?.GetComponent<Animator>() ?? spriteObject.GetComponent<Animator>();
    }

    /// <summary>
    /// Searches again when the renderer is missing or destroyed, for instance after a change of
    /// form. The result can still be null, which is why callers test it.
    /// </summary>
    private SpriteRenderer? MainRenderer()
    {
        if (!rendererContenido.IsAlive()) FindRenderers();
        return rendererContenido;
    }

    // ---- placement ----

    /// <summary><see cref="mySlot"/> when set; else the cell under the content, remembered without claiming it.</summary>
    public Slot? GetSlot()
    {
        if (mySlot.IsAlive()) return mySlot;
        mySlot = SlotUtils.GetSlot(Transform.Position);
        return mySlot;
    }

    /// <summary>Places the content on the cell under it, at any depth.</summary>
    public void PlaceHere()
    {
        // Activation comes first because the placement may need to start a routine on this object.
        // Finding no cell is allowed: the content then ends with no cell and, without an overwrite
        // position, no start cell.
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        var cell = SlotUtils.GetSlotAnyZ(Transform.Position);
        ForgetCell(cell);
        PlaceHere(cell);
    }

    public void PlaceHere(Transform custom_position)
    {
        Transform.Position = custom_position.Position;
        PlaceHere();
    }

    public void PlaceHere(Slot? s)
    {
        // the cell left behind forgets the content (only when it still names it), so no cell names a content
        // standing elsewhere
        ForgetCell(s);
        mySlot = s;
        if (!MaterialUpdate())
            Log.Warning("This object is having problems setting up materials!", SceneObject);
        if (s.IsAlive())
        {
            if (s._dtm.IsAlive()) s._dtm.Execute();
            if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
            var line = SlotLine.instance;
            // All three tests must hold: a slide is running, this cell is in it, and it belongs to
            // the active area. The early return leaves the cell unclaimed and the start cell,
            // OnPlacing and previous_slot untouched until the routine calls this method again.
            if (line.IsAlive() && line.on_movement && s.on_movement_list && s.myArea == Area.active_area)
            {
                // A newer target replaces one still waiting, so the content is not placed twice
                // when the slide ends.
                StopRoutine(_delayedPlacement);
                _delayedPlacement = StartRoutine(DelayedPlacement(s));
                return;
            }
            // Read before the claim below, which overwrites the cell's only reference to the
            // occupant.
            var occupant = s.myContenido;
            if (occupant.IsAlive() && occupant != this)
            {
                s.FreeSlotCheck();
                // a push that could not happen (or waits for its area) leaves the occupant between cells,
                // so no cell points at a content that does not point back
                if (s.myContenido == occupant && occupant.mySlot == s) occupant.mySlot = null;
            }
            s.myContenido = this;
            // The parent changes without moving the content; the zero local position set further
            // down then snaps it to the cell's origin.
            Transform.SetParent(s.Transform, keepWorld: true);
            if (line.IsAlive() && line.mainObj == this)
            {
                var col = GetComponent<BoxCollider>();
                if (col != null) col.Enabled = true;
                if (s.myArea.IsAlive()) s.myArea.ShowArea();
            }
            // Both hard forms kill running fades of the main sprite and set its alpha outright, so
            // a content that faded out on its way here becomes visible again on a shown cell.
            if (s.OnHiddenArea()) HideHard(); else ShowHard();
            Transform.LocalPosition = Vector3.Zero;
        }
        var overwrite = GetComponent<ContenidoInitialPosOverwrite>();
        if (overwrite != null && overwrite.overwrite_pos != null) initialSlot = SlotUtils.GetSlot(overwrite.overwrite_pos.Position);
        else initialSlot = mySlot;
        // Raised once cell, parent and start cell are settled. During the event previous_slot
        // still names the cell of the last completed placement, so a listener can compare old and
        // new; the line after it closes that window.
        SafeEvents.Raise(OnPlacing);
        previous_slot = mySlot;
    }

    /// <summary>The placement deferred to the end of a slide; it holds a movement blocker while it waits.</summary>
    private IEnumerator DelayedPlacement(Slot target)
    {
        // PlaceHere has already set mySlot to the target, but the cell does not name this content
        // yet. Clearing it avoids a one-sided link during the wait.
        mySlot = null;
        var line = SlotLine.instance;
        line?.AddMovementBlocker();
        try
        {
            while (SlotLine.instance.IsAlive() && SlotLine.instance.on_movement) yield return null;
            // the caller named this cell, which need not be the one under the content
            if (target.IsAlive()) PlaceHere(target);
            else PlaceHere();
        }
        finally
        {
            // The line is kept in a local so that the blocker goes back to the same instance that
            // took it, also when the wait ends early.
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }

    /// <summary>The cell the content stood on forgets it, when it still names it and is not <paramref name="except"/>.</summary>
    private void ForgetCell(Slot? except)
    {
        // A cell that has meanwhile been given to another content must keep it, hence the test
        // that it still names this one.
        if (mySlot.IsAlive() && mySlot != except && mySlot.myContenido == this) mySlot.myContenido = null;
    }

    /// <summary>Takes the content out of play.</summary>
    public void EliminarContenido()
    {
        // A destroyed cell is not written to, but the reference to it is dropped all the same.
        if (mySlot != null)
        {
            if (mySlot.IsAlive() && mySlot.myContenido == this) mySlot.myContenido = null;
            mySlot = null;
        }
        if (one_direction_object.IsAlive()) one_direction_object.DisableOneDirection();
        if (sticky_object.IsAlive()) sticky_object.Release();
        // a move cut here must not land the content back in play; its blocker goes back with the kill
        StopTweenedMove();
        // Ends a placement still waiting for a slide, which would switch the content on again and
        // claim a cell. It also ends a running highlight flash.
        StopAllRoutines();
        SceneObject.SetActive(false);
    }

    public void EliminarContenidoHard()
    {
        // The links are undone before the object is destroyed, so the cell is not left naming a
        // dead content.
        EliminarContenido();
        SceneObject.Destroy(SceneObject);
    }

    public void DisableObject() => EliminarContenido();

    /// <summary>
    /// Changes only the active state: the content keeps its cell, unlike with DisableObject, which
    /// releases it.
    /// </summary>
    public void ToggleContenidoObject() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    /// <summary>Back to the start cell; a content standing there moves to the nearest free cell.</summary>
    public void Reset()
    {
        if (!initialSlot.IsAlive())
        {
            EliminarContenido();
            return;
        }
        var start = initialSlot;
        // The cell being left and the occupant are both read before the assignment changes them.
        // Example: this content started on A and stands on C while another has taken A. This one
        // gets A, and the other goes to a free cell nearby.
        var left = mySlot;
        var occupant = start.myContenido;
        start.AsignarContenido(this);
        if (!start.OnHiddenArea()) start.ExecuteChangeAnimation();
        Transform.LocalPosition = Vector3.Zero;
        if (!occupant.IsAlive() || occupant == this) return;
        var target = SlotUtils.GetFreeSlotAroundPos(Transform.Position, null);
        // With no free cell found nearby, the occupant may take the cell this content has just
        // left, provided that is another cell and is empty now. Failing that, it leaves play
        // below.
        if (target == null && left.IsAlive() && left != start && !left.myContenido.IsAlive()) target = left;
        if (target == null)
        {
            Log.Warning($"No free cell for '{occupant.SceneObject.Name}', pushed off '{start.SceneObject.Path}'; it leaves play.", occupant.SceneObject);
            occupant.EliminarContenido();
            return;
        }
        target.AsignarContenido(occupant);
        occupant.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>Back to the cell at the content's position at creation.</summary>
    public void ResetAreaPosition()
    {
        if (mySlot.IsAlive() && mySlot.myContenido == this) mySlot.myContenido = null;
        var cell = SlotUtils.GetSlot(initial_position);
        // Without a cell at the creation position no placement happens, but the message to the
        // components is sent either way.
        if (cell != null) PlaceHere(cell);
        SendMessage("ResetAreaPositionReceiver");
    }

    // ---- materials ----

    /// <summary>Chooses and applies the material, sets up the outline, records the tints; false without an outline.</summary>
    public bool MaterialUpdate()
    {
        Material? choice;
        // An overwrite material beats both defaults. The defaults are looked up on first need and
        // then kept in their fields.
        if (overwrite_material != null) choice = overwrite_material;
        else if (puede_moverse == PuedeMoverse.no) choice = immovable ??= DefaultImmovable();
        else choice = movable ??= DefaultMovable();
        myMaterial = choice;
        var main = MainRenderer();
        if (main != null) main.Material = choice;

        if (static_outline == null)
        {
            Log.Info($"'{SceneObject.Path}' has no static outline.", SceneObject);
            // This exit comes before the additional sprites receive the material and before their
            // tints are recorded.
            return false;
        }
        // Copies the current sprite and flips so that the outline has the shape now shown; a
        // custom outline keeps its own.
        if (!keep_custom_static_outline && main != null)
        {
            static_outline.Sprite = main.Sprite;
            static_outline.FlipX = main.FlipX;
            static_outline.FlipY = main.FlipY;
        }
        if (!is_hidden) static_outline.SceneObject.SetActive(puede_moverse == PuedeMoverse.no);

        if (additionalSprites.Length > 0 || additionalOther.Length > 0)
        {
            initial_renderers_tint = new Color[additionalSprites.Length + additionalOther.Length];
            for (int i = 0; i < additionalSprites.Length; i++)
            {
                var r = additionalSprites[i];
                if (r == null) continue;
                r.SharedMaterial = myMaterial;
                initial_renderers_tint[i] = r.Color;
            }
            for (int j = 0; j < additionalOther.Length; j++)
            {
                var r = additionalOther[j]?.GetComponent<SpriteRenderer>();
                // An object without a sprite renderer still takes up an entry, which keeps the
                // indices lined up with additionalOther.
                initial_renderers_tint[additionalSprites.Length + j] = r?.Color ?? Color.White;
            }
        }
        return true;
    }

    /// <summary>Puts the chosen material back after a highlight.</summary>
    public void RegularMaterialSetup()
    {
        Material? m;
        // An overwrite material is applied without being stored in myMaterial, which keeps its
        // last value in that case.
        if (overwrite_material != null) m = overwrite_material;
        else
        {
            // a partly movable content may never have chosen its immovable material: default it here too
            m = puede_moverse == PuedeMoverse.si ? (movable ??= DefaultMovable()) : (immovable ??= DefaultImmovable());
            myMaterial = m;
        }
        var main = MainRenderer();
        if (main != null) main.Material = m;
    }

    /// <summary>
    /// Changes rule, outline and material at once, without waiting for a placement. An overwrite
    /// material is not considered here; the next MaterialUpdate or RegularMaterialSetup puts it
    /// back.
    /// </summary>
    public void SetMovimientoNo()
    {
        static_outline?.SceneObject.SetActive(true);
        immovable ??= DefaultImmovable();
        puede_moverse = PuedeMoverse.no;
        myMaterial = immovable;
        var main = MainRenderer();
        if (main != null) main.SharedMaterial = immovable;
    }

    public void SetMovimientoSi()
    {
        static_outline?.SceneObject.SetActive(false);
        movable ??= DefaultMovable();
        myMaterial = movable;
        puede_moverse = PuedeMoverse.si;
        var main = MainRenderer();
        if (main != null) main.SharedMaterial = movable;
    }

    private Material? DefaultImmovable()
    {
        var res = CustomResources.instance;
        // Null while the shared resources do not exist. Callers assign with ??=, so a null result
        // is not final and the lookup is tried again next time.
        if (!res.IsAlive()) return null;
        return pure_static ? res.pure_static : res.immovable;
    }

    private static Material? DefaultMovable() => CustomResources.instance.IsAlive() ? CustomResources.instance.movable : null;

    // ---- visibility ----

    public void HideHard()
    {
        SetHidden(true);
        var main = MainRenderer();
        if (main != null)
        {
            // A fade still running would write its own alpha over the value set here.
            Tweens.Kill(main);
            main.Color = main.Color.WithAlpha(0f);
        }
        // The additional sprites take the main sprite's colour, not their own, and white when
        // there is no main sprite.
        var mainColor = main?.Color ?? Color.White;
        foreach (var r in additionalSprites)
            if (r.IsAlive()) r.Color = mainColor.WithAlpha(0f);
        foreach (var o in additionalOther)
            if (o.IsAlive()) o.SetActive(false);
    }

    public void ShowHard()
    {
        SetHidden(false);
        var main = MainRenderer();
        if (main != null)
        {
            Tweens.Kill(main);
            main.Color = main.Color.WithAlpha(1f);
        }
        var mainColor = main?.Color ?? Color.White;
        foreach (var r in additionalSprites)
            if (r.IsAlive()) r.Color = mainColor.WithAlpha(1f);
        foreach (var o in additionalOther)
            if (o.IsAlive()) o.SetActive(true);
    }

    public void HideSoft()
    {
        SetHidden(true);
        float d = SlotLine.Duration;
        var main = MainRenderer();
        // The time shrinks with the opacity left, so the fade speed stays the same: from alpha 0.5
        // it takes half of SlotLine.Duration.
        if (main != null) FadeTo(main, 0f, d * main.Color.A);
        foreach (var r in additionalSprites)
            if (r.IsAlive()) FadeTo(r, 0f, d * r.Color.A);
        foreach (var o in additionalOther)
            if (o.IsAlive()) o.SetActive(false);
    }

    public void ShowSoft()
    {
        // A content already shown gets neither a new fade nor the closing bounce, so repeated
        // calls do no harm to its look.
        if (!is_hidden) return;
        SetHidden(false);
        float d = SlotLine.Duration;
        var main = MainRenderer();
        // Scaled by the opacity still missing: from alpha 0.25 the fade takes three quarters of
        // SlotLine.Duration.
        if (main != null) FadeTo(main, 1f, d * (1f - main.Color.A));
        foreach (var r in additionalSprites)
            if (r.IsAlive()) FadeTo(r, 1f, d * (1f - r.Color.A));
        foreach (var o in additionalOther)
            if (o.IsAlive()) o.SetActive(true);
        BigBounce();
    }

    private static void FadeTo(SpriteRenderer r, float alpha, float duration)
    {
        Tweens.Kill(r);
        // No tween is made when the alpha is already at its target, the case in which the callers'
        // formula gives a duration of zero.
        if (alpha < r.Color.A || alpha > r.Color.A) RenderTweens.FadeUnheld(r, alpha, duration);
    }

    /// <summary>The common part of the hard and soft forms: animator, actor, outline, icon and the hidden mark.</summary>
    private void SetHidden(bool value)
    {
        if (rendererContenidoAnimator != null) rendererContenidoAnimator.Enabled = !value;
        is_hidden = value;
        if (actor != null) actor.Enabled = !value;
        // Follows the rule in MaterialUpdate that only immovable contents show the outline; others
        // keep it as it was.
        if (puede_moverse == PuedeMoverse.no && static_outline != null) static_outline.SceneObject.SetActive(!value);
        SetIconVisible(!value);
    }

    private void SetIconVisible(bool visible)
    {
        var r = important_icon.IsAlive() ? important_icon.GetComponent<SpriteRenderer>() : null;
        // Works on the renderer, not the object, so the active state chosen by ShowImportantIcon
        // and HideImportantIcon survives hiding and showing.
        if (r != null) r.Enabled = visible;
    }

    /// <summary>
    /// Fades the main sprite only and does not set is_hidden, so ShowSoft will not bring it back;
    /// ShowHard does.
    /// </summary>
    public void CustomFade(float time)
    {
        var main = MainRenderer();
        if (main == null) return;
        Tweens.Kill(main);
        if (main.Color.A > 0f) RenderTweens.Fade(main, 0f, time);
    }

    public void CustomFadeAndDisable(float time)
    {
        var main = MainRenderer();
        if (main == null) return;
        Tweens.Kill(main);
        // The content holds its cell until the fade completes; only then does DisableObject
        // release it.
        if (main.Color.A > 0f) RenderTweens.Fade(main, 0f, time).OnComplete(DisableObject);
    }

    /// <summary>The look of a content standing on a hole.</summary>
    public void HiddenSlot()
    {
        // The animator stops while the tint is on. is_hidden stays unchanged, since a content on a
        // hole is darkened, not hidden.
        if (rendererContenidoAnimator != null) rendererContenidoAnimator.Enabled = false;
        var main = MainRenderer();
        if (main != null) main.Color = HiddenSlotTint;
        SetIconVisible(false);
        foreach (var r in additionalSprites)
            if (r.IsAlive()) r.Color = HiddenSlotTint;
        foreach (var o in additionalOther)
        {
            var r = o.IsAlive() ? o.GetComponent<SpriteRenderer>() : null;
            if (r != null) r.Color = HiddenSlotTint;
        }
    }

    public void RevertHiddenSlot()
    {
        if (rendererContenidoAnimator != null) rendererContenidoAnimator.Enabled = true;
        var main = MainRenderer();
        if (main != null) main.Color = initial_renderer_tint;
        SetIconVisible(true);
        // The tints are recorded by MaterialUpdate and the array can be empty or shorter than the
        // list; a sprite without a recorded tint keeps its present colour.
        for (int i = 0; i < additionalSprites.Length; i++)
            if (additionalSprites[i].IsAlive() && i < initial_renderers_tint.Length) additionalSprites[i].Color = initial_renderers_tint[i];
        for (int j = 0; j < additionalOther.Length; j++)
        {
            var r = additionalOther[j].IsAlive() ? additionalOther[j].GetComponent<SpriteRenderer>() : null;
            int k = additionalSprites.Length + j;
            if (r != null && k < initial_renderers_tint.Length) r.Color = initial_renderers_tint[k];
        }
    }

    public void Flip(bool x)
    {
        if (hold_flip) return;
        // Mirrors through the pivot's scale, which turns everything under the pivot, so the
        // sprite's own flip flag is left alone.
        if (flip_scale)
        {
            if (renderer_parent != null) renderer_parent.LocalScale = x ? new Vector3(-1f, 1f, 1f) : Vector3.One;
            return;
        }
        var main = MainRenderer();
        if (main != null) main.FlipX = x;
        if (static_outline != null)
        {
            static_outline.FlipX = x;
            static_outline.GetComponent<CopySpriteFlip>()?.UpdateFlip();
        }
    }

    public void FlipVertically(bool y)
    {
        if (hold_flip) return;
        var main = MainRenderer();
        if (main != null) main.FlipY = y;
        if (static_outline != null) static_outline.FlipY = y;
    }

    public void ShowImportantIcon() => important_icon?.SetActive(true);

    public void HideImportantIcon() => important_icon?.SetActive(false);

    // ---- combination outside a move ----

    public void DiscreteCombination()
    {
        // Both events run back to back because no move separates them here. Removal comes last, so
        // the handlers are called before this method releases the cell; without combination data
        // only the removal happens.
        var data = combination_data;
        if (data != null)
        {
            AudioController.instance?.ExecuteOneShot(data.on_combination_sfx);
            data.BeforeCombination.Invoke();
            data.AfterCombination.Invoke();
        }
        EliminarContenido();
    }
}
