using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Hands the player's input to another content; none gives it back to the hero.</summary>
public sealed class ChangeMainObject : Component
{
    public Contenido? new_main_object;

    public void Execute()
    {
        if (SlotLine.instance.IsAlive()) SlotLine.instance!.ChangeMainObject(new_main_object);
    }
}
