using Engine.Core;
using Engine.UI;

namespace Tavorine.Presentation;

/// <summary>The demo's end screen: its third child is selected first, and quitting leaves the game.</summary>
public sealed class EndDemoControl : Component
{
    public const string QuitLine = "EXIT";

    protected override void OnFirstFrame()
    {
        if (Transform.ChildCount > 2 && Transform.GetChild(2).SceneObject.GetComponent<UISelectable>() is { } first)
            UISystem.Current.Select(first);
    }

    public void Quit()
    {
        Log.Info(QuitLine, this);
        AppState.RequestQuit();
    }
}
