using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>Puts a content on the first empty cell of a list, in order of preference, with a placing effect.</summary>
public sealed class PlaceOnEmpty : Component
{
    public SceneObject? particle_effect_placing;
    public Contenido? contenido_to_place;
    public Slot?[] slots_to_check = Array.Empty<Slot?>();

    public void Place()
    {
        if (!contenido_to_place.IsAlive()) return;
        foreach (var s in slots_to_check)
        {
            if (!s.IsAlive() || s!.myContenido.IsAlive()) continue;
            var area = Area.active_area;
            if (particle_effect_placing != null)
                SceneObject.Instantiate(particle_effect_placing, s.Transform.Position, 0f, area.IsAlive() ? area!.scenery : null);
            contenido_to_place!.PlaceHere(s);
            return;
        }
    }
}
