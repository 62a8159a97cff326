using Engine.Core;

namespace Tavorine.Story;

/// <summary>Holds the dialogue interface (or only its continue button) while an animation plays.</summary>
public sealed class WaitAnimation : Component
{
    public bool hide_conversation = true;

    public void _Start()
    {
        var handler = DialogueMainHandler.instance;
        if (!handler.IsAlive()) return;
        if (hide_conversation) handler.HideAll();
        else handler.HideContinue();
    }

    public void _End()
    {
        var handler = DialogueMainHandler.instance;
        if (!handler.IsAlive()) return;
        if (hide_conversation) handler.ShowAll(false);
        else handler.ShowContinue();
    }
}
