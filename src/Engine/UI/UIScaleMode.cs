namespace Engine.UI;

public enum UIScaleMode
{
    /// <summary>One canvas unit is <see cref="UIScaler.ConstantScaleFactor"/> pixels whatever the screen size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions and grows or shrinks with the screen.</summary>
    ScaleWithScreenSize,
}
