/*
 * Opens and closes a bridge by forcing its cell into a hole and undoing that. The cell itself
 * holds the state: Toggle asks IsHidden and calls Open or Close, which check again because they
 * can be called directly. Each of them runs FirstRun first, so the cell is found and marked even
 * when a call comes before the first frame.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Floors;

/// <summary>
/// A bridge on one cell that the hero opens and closes through an interaction. It will not close under a content:
/// a movable one bounces and the refusal sounds, under an immovable one nothing happens. Its first child shows
/// while it is open.
/// </summary>
public sealed class RetractBridge : SimpleInteraction
{
    public SoundEventRef toggle_sfx;
    public SoundEventRef blocked_sfx;
    public Sprite? bridge_on;
    public Sprite? bridge_off;
    public SpriteRenderer? myRenderer;
    public Slot? mySlot;

    private bool _ran;

    protected override void OnFirstFrame() => FirstRun();

    private void FirstRun()
    {
        if (_ran) return;
        // Set before the lookup, so a bridge that finds no cell warns once and is not tried again;
        // Toggle, Open and Close then return early.
        _ran = true;
        myRenderer = GetComponent<SpriteRenderer>();
        mySlot ??= SlotUtils.GetSlot(Transform.Position);
        if (!mySlot.IsAlive())
        {
            Log.Warning($"{SceneObject.Scene?.Path ?? "(no scene)"}: retracting bridge '{SceneObject.Path}' stands on no cell.", this);
            return;
        }
        mySlot!.hidden_no_shadow = true;
        mySlot.has_bridge = true;
        mySlot.zone_child_slot?.SetActive(false);
        if (mySlot.IsHidden())
        {
            // A cell that starts hidden gets the same forced hide as Close gives, so Open undoes
            // both in the same way.
            mySlot.ForceHidden(true);
            Look(false);
        }
    }

    public void Toggle()
    {
        FirstRun();
        if (!mySlot.IsAlive()) return;
        if (mySlot!.IsHidden()) Open(); else Close();
    }

    private bool AnotherCellHere()
    {
        // Finding no cell at all counts as "no other", so a query that comes back empty does not
        // stop the bridge from opening.
        var s = SlotUtils.GetSlot(mySlot!.Transform.Position);
        return s != null && s != mySlot;
    }

    public void Open()
    {
        FirstRun();
        if (!mySlot.IsAlive() || AnotherCellHere() || !mySlot!.IsHidden()) return;
        Play(toggle_sfx);
        mySlot.RevertForceHidden();
        Look(true);
    }

    public void Close()
    {
        FirstRun();
        if (!mySlot.IsAlive() || AnotherCellHere() || mySlot!.IsHidden()) return;
        var c = mySlot.myContenido;
        // Tested before anything changes, so a refused close leaves the cell, the child and the
        // sprite as they were.
        if (c.IsAlive())
        {
            if (c!.puede_moverse == Contenido.PuedeMoverse.si)
            {
                c.BigBounce();
                Play(blocked_sfx);
            }
            return;
        }
        Play(toggle_sfx);
        mySlot.ForceHidden(true);
        Look(false);
    }

    private void Look(bool open)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(open);
        // With no sprite set for the new state, the present one stays.
        if (myRenderer != null && (open ? bridge_on : bridge_off) is { } sprite) myRenderer.Sprite = sprite;
    }

    private static void Play(SoundEventRef sound)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sound);
    }
}
