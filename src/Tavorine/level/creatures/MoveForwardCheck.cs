using Engine.Core;
using Tavorine.Contents;

namespace Tavorine.Level.Creatures;

/// <summary>A queue of characters that all step up one cell, the front first, each into the cell the one before it left.</summary>
public sealed class MoveForwardCheck : Component
{
    public Contenido[] people_in_line_ordered = Array.Empty<Contenido>();

    public void CheckLine()
    {
        if (!SceneObject.ActiveInHierarchy) return;
        foreach (var c in people_in_line_ordered)
        {
            if (!c.IsAlive()) continue;
            var cell = c.mySlot;
            if (cell.IsAlive() && cell.myContenido == c) cell.myContenido = null;
            c.MoveUp();
        }
    }
}
