/*
 * Switches the object's children on one at a time through a routine, or all off in a single call.
 * The showing flag ties the two together: Show and Hide return at once when it already matches, so
 * callers may repeat them freely, and the routine checks it before each ant.
 */
using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Presentation;

namespace Tavorine.Level.Creatures;

/// <summary>A column of ants (the object's children) that comes out ant by ant and vanishes all at once.</summary>
public sealed class AntsShow : Component
{
    public const float Interval = 0.125f;

    public SceneObject? particles_appear;
    public SceneObject? particles_disappear;
    public SoundEventRef appear_sfx;
    public SoundEventRef disappear_all_sfx;
    public EventList OnCompleteShow = new();
    public bool showing;
    public bool check_on_start;

    // effects go beside the column, never under it: its children are the ants
    private Routine? _show;

    /// <summary>
    /// With check_on_start the column begins complete: no effects, no sound and no OnCompleteShow.
    /// </summary>
    protected override void OnFirstFrame()
    {
        if (!check_on_start) return;
        showing = true;
        foreach (var child in Transform.Children) child.SceneObject.SetActive(true);
    }

    public void Show()
    {
        if (showing) return;
        showing = true;
        // On an inactive column only the flag is set, and further Show calls do nothing until Hide
        // clears it, so activate the object first.
        if (!SceneObject.ActiveInHierarchy) return;
        StopRoutine(_show);
        _show = StartRoutine(ShowAnts());
    }

    private IEnumerator ShowAnts()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (!showing) yield break;
            var ant = Transform.GetChild(i).SceneObject;
            // Ants already on cost no wait. Eight hidden ants appear from 0 to about 0.875
            // seconds, and OnCompleteShow follows at about 1 second, after the last wait.
            if (ant.ActiveSelf) continue;
            if (particles_appear != null) SceneObject.Instantiate(particles_appear, ant.Transform.Position, 0f, Transform.Parent);
            Play(appear_sfx);
            ant.SetActive(true);
            yield return new WaitSeconds(Interval);
        }
        if (showing) OnCompleteShow.Invoke();
    }

    public void Hide()
    {
        if (!showing) return;
        // Stopped first so that a half-finished show can't switch on more ants; those it had not
        // reached are skipped below and get no particles.
        StopRoutine(_show);
        _show = null;
        showing = false;
        Play(disappear_all_sfx);
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var ant = Transform.GetChild(i).SceneObject;
            if (!ant.ActiveSelf) continue;
            if (particles_disappear != null) SceneObject.Instantiate(particles_disappear, ant.Transform.Position, 0f, Transform.Parent);
            ant.SetActive(false);
        }
    }

    private static void Play(SoundEventRef e)
    {
        if (e.IsEmpty) return;
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(e);
    }
}
