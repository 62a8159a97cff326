/*
 * Walks contenidos in array order and places or removes each live entry. Execute finishes within
 * the call when delay_between is zero or less and otherwise starts OneByOne, which UnPlaceDelayed
 * also uses for removal; ExecuteInverse removes in one pass and invokes none of the lists here.
 * OneByOne keeps a movement blocker on the grid line while it runs.
 */
using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>Places or removes a set of contents, all at once or one by one with a pause between (bound in level events).</summary>
public sealed class PlaceMultiple : Component
{
    public bool bounce_on_place;
    public Contenido?[] contenidos = Array.Empty<Contenido?>();
    public float delay_between;
    public EventList on_place = new();
    public EventList on_unplace_delayed = new();
    public EventList on_individual_placing = new();
    public EventList on_individual_unplacing = new();
    public SceneObject? optional_particle_effect;

    public void Execute()
    {
        if (delay_between > 0f)
        {
            StartRoutine(OneByOne(place: true));
            return;
        }
        foreach (var c in contenidos)
        {
            if (!c.IsAlive()) continue;
            Effect(c);
            c.PlaceHere();
            if (bounce_on_place) c.BigBounce();
        }
        on_place.Invoke();
    }

    public void ExecuteInverse()
    {
        foreach (var c in contenidos)
            if (c.IsAlive()) c.EliminarContenido();
    }

    public void UnPlaceDelayed() => StartRoutine(OneByOne(place: false));

    private void Effect(Contenido c)
    {
        if (optional_particle_effect != null) SceneObject.Instantiate(optional_particle_effect, c.Transform.Position, 0f);
    }

    private IEnumerator OneByOne(bool place)
    {
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        // held records that this run owes the line one RemoveMovementBlocker; a run that began
        // without a line removes none.
        if (held) line!.AddMovementBlocker();
        try
        {
            foreach (var c in contenidos)
            {
                if (!c.IsAlive()) continue;
                Effect(c);
                if (place)
                {
                    on_individual_placing.Invoke();
                    c.PlaceHere();
                    if (bounce_on_place) c.BigBounce();
                }
                else
                {
                    on_individual_unplacing.Invoke();
                    c.EliminarContenido();
                }
                // The pause follows the last entry too: three live contents at 0.2 take about 0.6
                // seconds before the closing list fires.
                yield return new WaitSeconds(delay_between);
            }
            // Listeners of the closing list run while movement is still blocked.
            if (place) on_place.Invoke(); else on_unplace_delayed.Invoke();
            if (held)
            {
                // Cleared before the release so that the finally block does not remove the blocker
                // a second time.
                held = false;
                if (line.IsAlive()) line.RemoveMovementBlocker();
            }
        }
        finally
        {
            // cut short, the input still comes back
            if (held && line.IsAlive()) line.RemoveMovementBlocker();
        }
    }
}
