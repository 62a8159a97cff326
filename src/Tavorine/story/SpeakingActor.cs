using Engine.Core;

namespace Tavorine.Story;

/// <summary>
/// A character's place in conversations: the name the dialogue shows for it and the colour of its subtitle lines.
/// The hero's form switch rewrites both.
/// </summary>
public sealed class SpeakingActor : Component
{
    public string actor_name = "";
    public Color subtitle_color = Color.White;
}
