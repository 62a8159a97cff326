using Engine.Core;
using Tavorine.Contents;
using Tavorine.Shell.Flow;

namespace Tavorine.Story;

/// <summary>A trigger beside it starts only while its speaker stands in the given area and that area is the active one.</summary>
public sealed class ActorOnArea : Component
{
    public Contenido? contenido;
    public Area? area;

    public bool Holds()
    {
        if (!contenido.IsAlive() || !area.IsAlive()) return false;
        var cell = contenido.mySlot;
        return cell.IsAlive() && cell.myArea == area && Area.active_area == area;
    }
}
