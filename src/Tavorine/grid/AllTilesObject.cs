/*
 * Holds sprites as plain nested data, from allTiles through tiles to sprites, with no lookup
 * logic.
 */
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>The catalogue of tile sprites, for authoring.</summary>
public sealed class AllTilesObject : DataAsset
{
    public sealed class tileStyle
    {
        public string description = "";
        public Sprite[] sprites = Array.Empty<Sprite>();
    }

    public sealed class tileData
    {
        public string description = "";
        public tileStyle[] tiles = Array.Empty<tileStyle>();
    }

    /// <summary>
    /// Starts empty, not null, so looping over an unfilled catalogue does nothing.
    /// </summary>
    public tileData[] allTiles = Array.Empty<tileData>();
    public Sprite? defaultSprite;
}
