namespace Engine.Rendering;

/// <summary>A global light lights everything evenly; a point light falls off from its inner to its outer radius.</summary>
public enum LightKind { Global, Point }
