using Engine.Core;
using Engine.Events;
using Tavorine.Grid;

namespace Tavorine.Story;

/// <summary>Runs <see cref="OnComplete"/> when none of its cells holds a content of the tag, else <see cref="OnIncomplete"/>.</summary>
public sealed class CheckSlots : Component
{
    public string tag_to_compare = "";
    public Slot?[] changesRequired = Array.Empty<Slot?>();
    public EventList OnComplete = new();
    public EventList OnIncomplete = new();

    public void CheckQuestStatus()
    {
        foreach (var s in changesRequired)
        {
            var c = s.IsAlive() ? s.myContenido : null;
            if (c.IsAlive() && c.contenido_tag == tag_to_compare)
            {
                OnIncomplete.Invoke();
                return;
            }
        }
        OnComplete.Invoke();
    }
}
