/*
 * Tells whether a ShaderProperty carries its value in Value or, for Texture, in its texture name.
 */
namespace Engine.Rendering;

public enum ShaderPropertyKind { Float, Color, Vector, Texture }
