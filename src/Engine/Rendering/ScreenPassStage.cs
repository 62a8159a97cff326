namespace Engine.Rendering;

/// <summary>When a full-screen pass runs in a camera's frame.</summary>
public enum ScreenPassStage
{
    /// <summary>Once the world is drawn, before its lights.</summary>
    AfterOpaque = 0,

    /// <summary>Once the world is drawn and lit, before bloom.</summary>
    AfterTransparent = 1,

    /// <summary>After bloom, just before the interface.</summary>
    AfterEverything = 2,
}
