namespace Engine.Rendering;

/// <summary>
/// Shapes a sprite part can take. Triangles point up and arrows point right before the part's rotation;
/// a ring's band and a cross's arms are <see cref="SpriteDefinitionPart.Thickness"/> pixels wide.
/// </summary>
public enum SpriteDefinitionShape { Rect, RoundedRect, Circle, Diamond, Triangle, Ring, Cross, Arrow }
