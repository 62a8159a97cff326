using Engine.Core;
using Engine.Rendering;
using Tavorine.Shell.Flow;

namespace Tavorine.Contents;

/// <summary>Picks a content's sprite from story conditions each time it is switched on: the first entry that holds wins.</summary>
public sealed class ConditionalSprite : Component
{
    [Serializable]
    public sealed class condition_sprite
    {
        public string luaCondition = "";
        public Sprite? sprite;
    }

    public SpriteRenderer? myRenderer;
    public condition_sprite[] conditions = Array.Empty<condition_sprite>();

    protected override void OnEnable()
    {
        myRenderer ??= GetComponent<SpriteRenderer>();
        if (myRenderer == null) return;
        foreach (var entry in conditions)
        {
            if (entry == null || !Conditions.Holds(entry.luaCondition, this)) continue;
            myRenderer.Sprite = entry.sprite;
            return;
        }
    }
}
