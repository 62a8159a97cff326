namespace Engine.Rendering;

/// <summary>How a sprite relates to sprite masks: ignores them, shows only inside them, or only outside.</summary>
public enum SpriteMaskInteraction { None, VisibleInsideMask, VisibleOutsideMask }
