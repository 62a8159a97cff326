using System.Collections;
using Engine.Core;
using Engine.Routines;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The story's ending in the last scene: a white cover, the final credits roll, another white cover, then save
/// and quit to the title. The movement blocker taken at the start is never given back: the game is over.
/// </summary>
public sealed class EndingControl : Component
{
    public float transition_time = 1f;

    /// <summary>Run once the final roll has passed: the player has seen the ending.</summary>
    public Engine.Events.EventList OnEndingSeen = new();

    private bool _started;
    /// <summary>The final roll has passed and the last cover is on its way.</summary>
    public bool completing;

    /// <summary>Bound in the scene to what ends the story.</summary>
    public void ExecuteEnding()
    {
        // a second trigger would take a second blocker and roll the credits twice
        if (_started) return;
        _started = true;
        SlotLine.instance?.AddMovementBlocker();
        Transition.instance?.StartLocalTransitionWhite(transition_time, false);
        StartRoutine(After(transition_time, StartCredits));
    }

    public void StartCredits()
    {
        Transition.instance?.EndLocalTransition(transition_time, false);
        var menus = MenuController.instance;
        if (!menus.IsAlive()) return;
        var page = menus.credits.IsAlive() ? menus.credits.GetComponent<CreditsControl>() : null;
        if (page != null) page.final_credits = true;
        menus.OpenMenu(MenuType.CREDITS, null);
    }

    /// <summary>The final roll has passed.</summary>
    public void CompleteEnding()
    {
        if (completing) return;
        completing = true;
        OnEndingSeen.Invoke();
        Transition.instance?.StartLocalTransitionWhite(transition_time, false);
        StartRoutine(After(transition_time, EndCredits));
    }

    public void EndCredits()
    {
        var menus = MenuController.instance;
        if (menus.IsAlive()) menus.StartRoutine(menus.SaveQuitRoutine());
    }

    private static IEnumerator After(float seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }
}
