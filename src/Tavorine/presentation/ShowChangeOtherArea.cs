using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Presentation;

/// <summary>
/// Shows another area for a moment behind a fade, with a camera of its own, and later brings the view back.
/// Both halves run on the grid controller, so they go on when this object is switched off. While a preview that
/// keeps its audio is showing, areas leave the music alone.
/// </summary>
public sealed class ShowChangeOtherArea : Component
{
    public const float wait_time = 0.5f;

    private sealed class PerHost
    {
        public bool showing_scene_change;
        public bool keep_audio_change;
    }

    private static readonly HostLocal<PerHost> _host = new();

    public static bool showing_scene_change { get => _host.Value.showing_scene_change; set => _host.Value.showing_scene_change = value; }
    public static bool keep_audio_change { get => _host.Value.keep_audio_change; set => _host.Value.keep_audio_change = value; }

    public Area? current_area;
    public Area? other_area;
    public SceneObject? other_camera;
    public EventList OnBack = new();
    public bool keep_audio = true;

    public void StartShowing()
    {
        current_area = HeroArea();
        Host().StartRoutine(ShowRoutine());
    }

    public void EndShowing() => Host().StartRoutine(ReturnRoutine());

    private IEnumerator ShowRoutine()
    {
        GameplayCutscene.pause_cutscene = true;
        try
        {
            foreach (var step in ShowSteps()) yield return step;
        }
        finally
        {
            // a preview cut short must not hold every cutscene for ever
            GameplayCutscene.pause_cutscene = false;
        }
    }

    private IEnumerable<object?> ShowSteps()
    {
        var line = SlotLine.instance;
        if (!showing_scene_change)
        {
            showing_scene_change = true;
            keep_audio_change = keep_audio;
            if (line.IsAlive()) line.AddMovementBlocker();
        }
        while (line.IsAlive() && line.on_movement) yield return null;

        Cover()?.StartLocalTransition(wait_time, false);
        yield return new WaitSeconds(wait_time);
        if (other_area.IsAlive()) yield return other_area.ShowAreaRoutine();
        if (other_camera.IsAlive()) other_camera.SetActive(true);
        yield return null;

        Rig()?.ResetCamera();
        Cover()?.EndLocalTransition(wait_time, false);
        yield return new WaitSeconds(wait_time);
    }

    private IEnumerator ReturnRoutine()
    {
        GameplayCutscene.pause_cutscene = true;
        try
        {
            foreach (var step in ReturnSteps()) yield return step;
        }
        finally
        {
            GameplayCutscene.pause_cutscene = false;
        }
        OnBack.Invoke();
    }

    private IEnumerable<object?> ReturnSteps()
    {
        Cover()?.StartLocalTransition(wait_time, false);
        yield return new WaitSeconds(wait_time);
        // a return without a preview has no area to go back to
        if (current_area.IsAlive()) yield return current_area.ShowAreaRoutine();
        if (other_camera.IsAlive()) other_camera.SetActive(false);
        yield return null;

        Rig()?.ResetCamera();
        Cover()?.EndLocalTransition(wait_time, false);
        HideBarks.All();
        yield return new WaitSeconds(wait_time);

        if (showing_scene_change)
        {
            showing_scene_change = false;
            if (SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
        }
    }

    private Component Host() => SlotLine.instance.IsAlive() ? SlotLine.instance : this;

    private static Area? HeroArea()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (hero.IsAlive() && hero.mySlot.IsAlive()) return hero.mySlot.GetArea();
        return Area.active_area;
    }

    private static Transition? Cover() => Transition.instance.IsAlive() ? Transition.instance : null;

    private static CameraFollow? Rig() => CameraFollow.instance.IsAlive() ? CameraFollow.instance : null;
}
