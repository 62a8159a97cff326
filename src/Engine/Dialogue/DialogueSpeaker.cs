using Engine.Core;

namespace Engine.Dialogue;

/// <summary>Marks a scene object as a dialogue actor: its actor name, its bark display and its subtitle colour.</summary>
public sealed class DialogueSpeaker : Component
{
    public const string NoActor = "(NONE)";

    public string actor_name = NoActor;
    public BarkUI? bark_ui;
    public bool set_subtitle_color;
    public Color subtitle_color = Color.Black;
    public bool use_portrait;

    /// <summary>The actor name, or the object's name when none is set.</summary>
    public string ActorName => string.IsNullOrEmpty(actor_name) || actor_name == NoActor ? Name : actor_name;
}
