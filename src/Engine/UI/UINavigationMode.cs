namespace Engine.UI;

/// <summary>How a selectable finds its neighbour when the player navigates away from it.</summary>
public enum UINavigationMode
{
    /// <summary>Never left by navigation, and never reached by it.</summary>
    None,

    /// <summary>Nearest selectable in the pressed direction, left and right only.</summary>
    Horizontal,

    /// <summary>Nearest selectable in the pressed direction, up and down only.</summary>
    Vertical,

    /// <summary>Nearest selectable in the pressed direction.</summary>
    Automatic,

    /// <summary>The neighbours named in the selectable's fields; a missing one means no move.</summary>
    Explicit,
}
