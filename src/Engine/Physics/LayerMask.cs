/*
 * Builds and tests 32-bit layer masks; building throws for a layer outside 0..31, while testing
 * just answers false.
 */
namespace Engine.Physics;

/// <summary>Layer masks for the queries: bit i stands for layer i.</summary>
public static class LayerMask
{
    public const int All = -1;
    public const int None = 0;

    public static int Of(int layer) => 1 << Checked(layer);

    public static int Of(int layer1, int layer2) => (1 << Checked(layer1)) | (1 << Checked(layer2));

    public static int Of(params ReadOnlySpan<int> layers)
    {
        int mask = 0;
        foreach (var l in layers) mask |= 1 << Checked(l);
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;

    /// <summary>
    /// C# takes an int shift count modulo 32, so without this check layer 33 would silently set
    /// layer 1's bit.
    /// </summary>
    private static int Checked(int layer) =>
        layer is >= 0 and <= 31 ? layer : throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..31.");
}
