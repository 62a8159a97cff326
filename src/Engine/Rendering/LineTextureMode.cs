namespace Engine.Rendering;

/// <summary>Stretch maps the texture once along the whole line; Tile repeats it once per world unit.</summary>
public enum LineTextureMode { Stretch, Tile }
