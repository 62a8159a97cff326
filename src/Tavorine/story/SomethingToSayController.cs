using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Story;

/// <summary>The icon over a character with something to say: shown while its condition holds, checked after each talk.</summary>
public sealed class SomethingToSayController : Component
{
    public const int IconLayer = 16;

    public string condition = "";
    public SpriteRenderer? myRenderer;
    public bool showing;
    public bool registered;

    protected override void OnCreate()
    {
        myRenderer ??= GetComponent<SpriteRenderer>();
        Hide();
        // without the registry yet (a game scene made before the main one) it takes this icon when it comes
        if (DialogueIconUpdate.instance.IsAlive()) DialogueIconUpdate.instance.Add(this);
    }

    protected override void OnFirstFrame()
    {
        if (!registered && DialogueIconUpdate.instance.IsAlive()) DialogueIconUpdate.instance.Add(this);
        CheckIcon();
    }

    public void CheckIcon()
    {
        if (StoryLayer.IsTrue(condition)) Show();
        else Hide();
    }

    public void Show()
    {
        showing = true;
        if (myRenderer.IsAlive()) myRenderer.Enabled = true;
    }

    public void Hide()
    {
        showing = false;
        if (myRenderer.IsAlive()) myRenderer.Enabled = false;
    }
}
