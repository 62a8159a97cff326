/*
 * Hands a content to the grid by two routes that share the choice of item, the sound and on_place.
 * The Execute overloads end in the Animated routine, which blocks movement, waits for the line to
 * rest, picks item and cell, plays the pop-up and then places the item. PlaceItemHere goes
 * straight to the placing, and it alone can start a dialogue. When another content holds the
 * wanted cell, Animated looks for a free cell for the new item, while PlaceItemHere lets
 * relocate_new_if_occupied decide which of the two steps aside.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Props;

/// <summary>
/// Puts a content on the grid at a scripted moment: a fixed one, or the next one of a holder. The animated hand-out
/// pops the item up over everything, waits for a running move to end first and holds input meanwhile; it runs on
/// the grid controller, so it lands even when the giver is switched off. The instant one places it at once.
/// Nothing to give, or nowhere to put it, is reported with the giver and gives the input back.
/// </summary>
public sealed class GiveItem : Component
{
    public const string PopLayer = "Front";
    public const float GrowTime = 0.25f;
    public const float ShowTime = 0.5f;

    public Transform? overwrite_ref_pos;
    public Contenido? contenido;
    public ReturnContenidoChild? parent_contenido;
    public SoundEventRef give_sfx;
    public bool always_check_for_contenido;
    public bool execute_dialogue_if_possible;
    public EventList on_place = new();
    public bool relocate_new_if_occupied;

    private bool _started;

    protected override void OnFirstFrame() => SetUp();

    /// <summary>
    /// Called from the first frame and from both hand-out routes, so a hand-out asked for before
    /// the first frame still works. The flag makes the choice between fixed item and holder happen
    /// once, before a lookup can overwrite contenido.
    /// </summary>
    private void SetUp()
    {
        if (_started) return;
        _started = true;
        if (!contenido.IsAlive()) always_check_for_contenido = true;
    }

    public void Execute() => Execute(overwrite_ref_pos != null ? overwrite_ref_pos.Position : Transform.Position);

    public void Execute(Transform custom_point) => Execute(custom_point.Position);

    public void ExecuteIfActive()
    {
        if (SceneObject.ActiveInHierarchy) Execute();
    }

    private void Execute(Vector3 point)
    {
        SetUp();
        var line = SlotLine.instance;
        var host = line.IsAlive() ? (Component)line! : this;
        host.StartRoutine(Animated(point));
    }

    private IEnumerator Animated(Vector3 point)
    {
        var line = SlotLine.instance;
        // Remembers whether a blocker was really added, so the finally block removes one only in
        // that case.
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        Transform? look = null;
        SpriteRenderer? sprite = null;
        try
        {
            while (line.IsAlive() && line!.on_movement) yield return null;
            // The holder is asked only after the wait, once per hand-out, and its answer replaces
            // contenido. Without a live holder the result is null, which ends in the report below.
            if (always_check_for_contenido) contenido = parent_contenido.IsAlive() ? parent_contenido!.GetContenido() : null;
            var item = contenido;
            if (!item.IsAlive())
            {
                Report("has nothing to hand out");
                yield break;
            }
            var target = SlotUtils.GetSlotAnyZ(point);
            // A cell already held by the item itself counts as free; only another live content
            // sends the search to the cells around.
            if (target != null && target.myContenido.IsAlive() && target.myContenido != item)
                target = SlotUtils.GetFreeSlotAroundPos(target.Transform.Position, null);
            if (target == null)
            {
                Report($"finds no free cell at or around {point}");
                yield break;
            }
            look = item!.Transform.ChildCount > 0 ? item.Transform.GetChild(0) : null;
            // The scaled part is the item's first child and the sprite sits on that child's first
            // child. Either may be missing, and then only its share of the effect is skipped.
            sprite = look != null && look.ChildCount > 0 ? look.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
            if (sprite != null) sprite.SortingLayerName = PopLayer;
            if (look != null) look.LocalScale = Vector3.Zero;
            item.Transform.Position = target.Transform.Position;
            item.SceneObject.SetActive(true);
            if (look != null) Tweens.Scale(look, new Vector3(2f), GrowTime).SetEase(Ease.OutExpo);
            // The growth to double size takes 0.25 of these 0.5 seconds, so the item stands at
            // full pop-up size for about 0.25 seconds before it snaps back to scale one.
            yield return new WaitSeconds(ShowTime);
            if (sprite != null) sprite.SortingLayerName = SortingLayers.DefaultName;
            if (!give_sfx.IsEmpty) AudioSO.Instance.ExecuteSFX(give_sfx);
            if (look != null)
            {
                Tweens.Kill(look);
                look.LocalScale = Vector3.One;
            }
            // Null tells the finally block that the scale is already restored; it is still set
            // there only when the pop-up was cut short.
            look = null;
            // the cell may have been filled meanwhile by something other than a move: never stack two contents
            if (target.myContenido.IsAlive() && target.myContenido != item)
                target = SlotUtils.GetFreeSlotAroundPos(target.Transform.Position, null) ?? target;
            item.PlaceHere(target);
            item.BigBounce();
            on_place?.Invoke();
        }
        finally
        {
            if (look != null)
            {
                Tweens.Kill(look);
                look.LocalScale = Vector3.One;
            }
            if (held && line.IsAlive()) line!.RemoveMovementBlocker();
        }
    }

    /// <summary>The hand-out at once: no routine, no input held.</summary>
    public void PlaceItemHere()
    {
        SetUp();
        if (always_check_for_contenido) contenido = parent_contenido.IsAlive() ? parent_contenido!.GetContenido() : null;
        var item = contenido;
        if (!item.IsAlive())
        {
            Report("has nothing to hand out");
            return;
        }
        var point = overwrite_ref_pos != null ? overwrite_ref_pos.Position : Transform.Position;
        var cell = SlotUtils.GetSlotAnyZ(point);
        if (cell == null)
        {
            Report($"finds no cell at {point}");
            return;
        }
        item!.Transform.Position = point;
        var occupant = cell.myContenido;
        // As in the animated route, finding the item itself on the cell is no conflict.
        if (occupant.IsAlive() && occupant != item)
        {
            var aside = SlotUtils.GetFreeSlotAroundPos(point, null);
            if (aside == null)
            {
                Report($"finds no free cell around {point}");
                return;
            }
            // When set, the new item goes to the free cell nearby; otherwise the present occupant
            // does, leaving its cell to the item.
            var moved = relocate_new_if_occupied ? item : occupant!;
            aside.AsignarContenido(moved);
            moved.BigBounce();
        }
        item.PlaceHere();
        item.BigBounce();
        if (execute_dialogue_if_possible)
        {
            // A DialogueHandler wins over a DialogueTrigger; the trigger runs only when the item
            // has no handler, and an item with neither stays silent.
            var handler = item.GetComponent<DialogueHandler>();
            if (handler != null) handler.Execute();
            else item.GetComponent<DialogueTrigger>()?.Execute();
        }
        if (!give_sfx.IsEmpty) AudioSO.Instance.ExecuteSFX(give_sfx);
        on_place?.Invoke();
    }

    /// <summary>
    /// The message ends by saying that nothing is placed, so call it only on paths that leave
    /// before the item is assigned to a cell.
    /// </summary>
    private void Report(string what) => Log.Error($"{Conditions.Describe(this)}: the hand-out {what}; nothing is placed.", this);
}
