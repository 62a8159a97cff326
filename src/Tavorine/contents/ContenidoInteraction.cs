using Engine.Core;
using Engine.Events;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Contents;

/// <summary>The interaction of a content: pressed by the hero, or triggered by what runs into it.</summary>
public sealed class ContenidoInteraction : SimpleInteraction
{
    public enum bump_interaction_option { only_player = 0, player_and_tags = 1, anything = 2, nothing = 3, only_tags = 4 }

    /// <summary>Event list of the contents with one of its tags, tried before the general option.</summary>
    public sealed class interaction_specific
    {
        public EventList OnInteraction = new();
        public List<string> interaction_tags = new();
    }

    /// <summary>Time an interaction waits before it can run again.</summary>
    public const float Cooldown = 0.5f;

    public Area? overwrite_area;
    public bump_interaction_option current_bump_interaction_option;
    public bump_interaction_option intial_bump_value;
    public List<string> interaction_tags = new();
    public List<interaction_specific> specific_interactions = new();
    public Contenido? myContenido;
    public EventList? event_to_execute;

    // the object stays on the content layer: the base's move to the interaction layer is left out
    protected override void OnCreate()
    {
        myContenido = GetComponent<Contenido>();
        if (myContenido != null) myContenido.interaction_data = this;
        intial_bump_value = current_bump_interaction_option;
    }

    /// <summary>Whether a content tagged <paramref name="other_tag"/> running into this one triggers the interaction.</summary>
    public bool CheckInteraction(string other_tag)
    {
        if (current_bump_interaction_option == bump_interaction_option.nothing) return false;
        foreach (var s in specific_interactions)
        {
            if (s != null && s.interaction_tags.Contains(other_tag))
            {
                event_to_execute = s.OnInteraction;
                return true;
            }
        }
        event_to_execute = OnInteraction;
        return current_bump_interaction_option switch
        {
            bump_interaction_option.anything => true,
            bump_interaction_option.only_player => other_tag == Contenido.HeroTag,
            bump_interaction_option.player_and_tags => other_tag == Contenido.HeroTag || interaction_tags.Contains(other_tag),
            bump_interaction_option.only_tags => interaction_tags.Contains(other_tag),
            _ => false,
        };
    }

    public override void Interact()
    {
        if (cooldown > 0f) return;
        cooldown = Cooldown;
        event_to_execute ??= OnInteraction;
        GetComponent<DialogueHandler>()?.Execute();
        event_to_execute.Invoke();
    }

    public override void CanInteractUpdate(bool new_value)
    {
        can_interact_with_x = new_value;
        current_bump_interaction_option = new_value ? intial_bump_value : bump_interaction_option.nothing;
    }

    protected override bool InShownRoom() => !OnHiddenArea();

    public bool OnHiddenArea()
    {
        var area = myContenido.IsAlive() ? myContenido.mySlot?.myArea : overwrite_area;
        return area != Area.active_area;
    }
}
