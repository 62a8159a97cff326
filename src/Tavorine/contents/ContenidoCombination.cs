using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>How a content combines when another runs into it: its tag, the sides it combines through, its veto and events.</summary>
public sealed class ContenidoCombination : Component
{
    /// <summary>"all" matches any content tag; "none" never combines.</summary>
    public string combination_tag = Contenido.DefaultTag;
    public bool keep_after;
    public IgnoreCombinationCondition? myIgnoreCombination;
    public EventList BeforeCombination = new();
    public EventList AfterCombination = new();
    public SoundEventRef on_combination_sfx;
    public bool up = true;
    public bool down = true;
    public bool right = true;
    public bool left = true;

    protected override void OnFirstFrame()
    {
        var c = GetComponent<Contenido>();
        if (c != null) c.combination_data = this;
    }

    public void IgnoreAll() => up = down = right = left = false;

    public void AllowAll() => up = down = right = left = true;

    public void UpdateKeep(bool new_value) => keep_after = new_value;

    public void UpdateTag(string new_tag) => combination_tag = new_tag;
}
