using Engine.Core;
using Engine.Dialogue;
using Tavorine.Shell.Flow;

namespace Tavorine.Story;

/// <summary>The bark display on this object goes when the hero starts changing area.</summary>
public sealed class HideBarkOnAreaChange : Component
{
    public BarkUI? barkUI;

    protected override void OnFirstFrame() => barkUI ??= GetComponent<BarkUI>();

    protected override void OnEnable() => Area.OnBeforeChangeStart += Hide;

    protected override void OnDisable() => Area.OnBeforeChangeStart -= Hide;

    private void Hide()
    {
        barkUI ??= GetComponent<BarkUI>();
        if (barkUI.IsAlive()) barkUI.Hide();
    }
}
