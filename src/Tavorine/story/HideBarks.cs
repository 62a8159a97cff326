using Engine.Core;
using Engine.Dialogue;
using Engine.Scenes;

namespace Tavorine.Story;

/// <summary>Every bark display of the loaded scenes that is showing goes.</summary>
public static class HideBarks
{
    public static void All()
    {
        foreach (var ui in SceneQuery.FindAll<BarkUI>())
            if (ui.IsPlaying) ui.Hide();
    }
}
