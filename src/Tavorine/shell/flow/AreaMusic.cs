using Engine.Audio;
using Engine.Core;
using Tavorine.Presentation;

namespace Tavorine.Shell.Flow;

/// <summary>Music of an area that depends on the story: the first choice whose condition holds replaces the area's own.</summary>
public sealed class AreaMusic : Component
{
    [Serializable]
    public sealed class music_condition
    {
        public string luaCondition = "";
        public SoundEventRef audio_event;
        public AudioController.melody_layer melody_layer;
    }

    public music_condition[] conditions = Array.Empty<music_condition>();

    /// <summary>The first choice whose condition holds; none gives a choice without an event.</summary>
    public music_condition GetMusic()
    {
        foreach (var c in conditions)
            if (c != null && Conditions.Holds(c.luaCondition, this)) return c;
        return new music_condition();
    }

    /// <summary>For level scripts: the active area plays choice <paramref name="index"/>.</summary>
    public void ChangeMusicLayer(int index)
    {
        if (index < 0 || index >= conditions.Length)
        {
            Log.Error($"'{SceneObject.Path}': there is no music choice {index} ({conditions.Length} choices).", this);
            return;
        }
        if (Area.active_area.IsAlive()) Area.active_area.UpdateAudio(conditions[index]);
    }
}
