using Engine.Core;

namespace Tavorine.Story;

/// <summary>Collects one floor tile: the counter's sound, "tile_count" + 1, and the counter shows the new number.</summary>
public sealed class TileCountControl : Component
{
    public const string Variable = "tile_count";

    public void Increase()
    {
        var ui = TileCountUI.instance;
        if (ui.IsAlive()) ui.IncreaseSFX();
        var vars = StoryLayer.System.Vars;
        vars.Set(Variable, TileCountUI.Count() + 1);
        if (ui.IsAlive()) ui.UpdateText();
    }
}
