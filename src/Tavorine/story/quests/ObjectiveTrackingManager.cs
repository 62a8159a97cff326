using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Story;

/// <summary>The objective tracker: the player's switch, and the quest indicators it refreshes on request.</summary>
public sealed class ObjectiveTrackingManager : SceneSingleton<ObjectiveTrackingManager>
{
    /// <summary>The player's switch.</summary>
    public bool show;

    public void Default() => show = false;
    public void Hide() => show = false;
    public void Show() => show = true;
    public void Toggle() => show = !show;
    public void Toggle(bool on) => show = on;
    public void Clear() { }

    /// <summary>Every quest indicator of the loaded scenes redraws, switched-off ones too.</summary>
    public void ManualUpdateIndicators()
    {
        foreach (var c in SceneQuery.FindAll<Component>(includeInactive: true))
            if (c is IQuestIndicator i)
            {
                try { i.UpdateIndicator(); }
                catch (Exception ex) { Log.Exception(ex, c); }
            }
    }
}
