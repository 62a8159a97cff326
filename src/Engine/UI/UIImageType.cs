namespace Engine.UI;

public enum UIImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>The sprite repeated over the rectangle (the backend may stretch it instead).</summary>
    Tiled,

    /// <summary>Only <see cref="UIImage.FillAmount"/> of the rectangle, from the side <see cref="UIImage.FillDirection"/> names.</summary>
    Filled,
}
