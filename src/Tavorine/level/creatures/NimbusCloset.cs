/*
 * Counts the bumps a closet takes and moves it from state1 over state2 to state3 as the count
 * rises. CustomOnBump is the common path: it checks the cell below, raises local_progress, plays
 * sound, debris and shake, then either leaves the rest to the FirstHit routine or shows the last
 * state and invokes OnComplete. The flag contenido_stuck carries over from the first hit to the
 * next one. Bump1 and Bump2 preset that flag and the count, then go through the same checks.
 */
using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Creatures;

/// <summary>A closet broken open in stages by contents pushed up against it from below.</summary>
public sealed class NimbusCloset : Component
{
    public Contenido? state1;
    public Contenido? state2;
    public Contenido? state3;
    public Area? myArea;
    public Slot? mySlot;
    public string contenido_tag = "";
    public int local_progress;
    public int max_progress = 2;
    public EventList OnComplete = new();
    public bool completed;
    public bool contenido_stuck;
    public SceneObject? debris_falling;
    public SoundEventRef sfx_hit1;
    public SoundEventRef sfx_hit2;
    public SoundEventRef sfx_hit3;
    public string second_bump_bark = "";

    public void CustomOnBump()
    {
        if (completed || myArea != Area.active_area) return;
        mySlot = SlotUtils.GetSlotAnyZ(Transform.Position - Transform.Up);
        if (mySlot == null || !mySlot.on_movement_list) return;
        // FirstHit disables the content that was pushed in, so the next bump may find no tag in
        // the cell; the flag lets it count all the same.
        if (!contenido_stuck && !SwordShy.HoldsTag(mySlot, contenido_tag)) return;

        local_progress++;
        AudioSO.Instance.ExecuteSFX(local_progress switch { 1 => sfx_hit1, 2 => sfx_hit2, _ => sfx_hit3 });
        debris_falling?.SetActive(true);
        ShakeSO.Instance.TimedShake22();
        if (local_progress == 1) StartRoutine(FirstHit());
        // With max_progress 2, the first hit stops here at 1 and the second goes on to the last
        // state.
        if (local_progress > 0 && local_progress < max_progress) return;
        if (state2.IsAlive()) state2.DisableObject();
        if (state3.IsAlive())
        {
            state3.PlaceHere();
            state3.BigBounce();
        }
        if (local_progress >= max_progress)
        {
            completed = true;
            OnComplete.Invoke();
        }
        contenido_stuck = false;
    }

    private IEnumerator FirstHit()
    {
        var line = SlotLine.instance;
        line?.AddMovementBlocker();
        // The line's blocker is held through the one-second wait. The finally gives it back even
        // if a step in here throws, otherwise the line would stay blocked.
        try
        {
            if (state1.IsAlive()) state1.DisableObject();
            if (state2.IsAlive())
            {
                state2.PlaceHere();
                state2.BigBounce();
            }
            contenido_stuck = true;
            if (mySlot != null && mySlot.myContenido.IsAlive()) mySlot.myContenido.DisableObject();
            yield return new WaitSeconds(1f);
            var dialogue = DialogueMainHandler.instance;
            var hero = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj.Transform : null;
            if (!string.IsNullOrEmpty(second_bump_bark) && dialogue.IsAlive() && hero != null) dialogue.Bark(second_bump_bark, hero);
        }
        finally
        {
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }

    /// <summary>
    /// The count starts from 0, so CustomOnBump raises it to 1 and runs FirstHit. With the flag
    /// off, the cell below must hold the tag; a completed closet ignores the call.
    /// </summary>
    public void Bump1()
    {
        contenido_stuck = false;
        local_progress = 0;
        CustomOnBump();
    }

    /// <summary>The second stage without a content pushed in.</summary>
    public void Bump2()
    {
        // The flag waives only the tag: the cell below must still be on the movement list. The
        // count then rises from 1 to 2.
        contenido_stuck = true;
        local_progress = 1;
        CustomOnBump();
    }
}
