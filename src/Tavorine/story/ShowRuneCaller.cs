using Engine.Core;
using Engine.Events;

namespace Tavorine.Story;

/// <summary>Placed on a rune: opens the rune overlay on its conversation.</summary>
public sealed class ShowRuneCaller : Component
{
    public string conversation = "";
    public bool show_full;
    public EventList AfterRuneEvent = new();

    public void Show()
    {
        if (ShowRuneText2.instance.IsAlive()) ShowRuneText2.instance.ShowRune(conversation, show_full, AfterRuneEvent);
        else Log.Error($"ShowRuneCaller at {StoryErrors.Where(this)}: there is no rune overlay to read \"{conversation}\" in.", this);
    }
}
