namespace Engine.Rendering;

/// <summary>Which point of a sprite is projected on the sort axis: the centre of its bounds, or its pivot.</summary>
public enum SpriteSortPoint { Center, Pivot }
