using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>
/// A tile set: one zone's floor (sprites, tints, materials, step sound). Saves refer to it by its index in the
/// registry (<see cref="TileMasterSO"/>), which the registry gives it when it loads.
/// </summary>
public sealed class TileObject : DataAsset
{
    /// <summary>Position in the registry's list; -1 for a set the registry does not hold.</summary>
    [NonSerialized] public int array_index = -1;
    public Color color = Color.White;
    public Sprite[] sprites = Array.Empty<Sprite>();
    public SoundEventRef audio_clip_name;
    public Material? tile_material;
    public Color top_color = Color.White;
    public Color zone_tint = Color.White;
    public float alpha = 1f;
    public Material? border_material;

    /// <summary>A sprite of the set chosen at random; the index is not used. Null for a set without sprites.</summary>
    public Sprite? GetTile(int index)
    {
        _ = index;
        if (sprites.Length == 0) return null;
        return sprites[GameRandom.LookRange(0, sprites.Length)];
    }
}
