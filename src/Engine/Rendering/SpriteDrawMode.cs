namespace Engine.Rendering;

/// <summary>Simple draws the sprite at its own size; sliced and tiled draw it at <see cref="SpriteRenderer.Size"/>.</summary>
public enum SpriteDrawMode { Simple, Sliced, Tiled }
