using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>For level scripts: puts a hat on the controlled content or takes it off.</summary>
public sealed class HatControl : Component
{
    public void AddHat(bool good_hat) => Hat()?.ShowHat(good_hat);

    public void RemoveHat() => Hat()?.HideHat();

    private YornaHat? Hat()
    {
        var line = SlotLine.instance;
        var hat = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj!.GetComponent<YornaHat>() : null;
        if (hat == null) Log.Warning("The controlled content wears no hats.", this);
        return hat;
    }
}
