namespace Engine.Rendering;

/// <summary>Surface detail painted inside a part's shape, under its outline.</summary>
public enum SpriteDefinitionDecorationKind { InnerBorder, Stripes, Dots, Gradient, Noise }
