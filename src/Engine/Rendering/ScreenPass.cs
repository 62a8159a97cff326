namespace Engine.Rendering;

/// <summary>
/// The camera's picture drawn onto itself through a material: a full-screen pass. The backend draws the looks
/// it knows (<see cref="ShaderLooks.ScreenTint"/>, <see cref="ShaderLooks.ScreenEdges"/>) and leaves the picture
/// as it is for any other, saying so once.
/// </summary>
public sealed class ScreenPass
{
    public ScreenPass(string name, Material material, ScreenPassStage stage)
    {
        ArgumentNullException.ThrowIfNull(material);
        Name = name;
        Material = material;
        Stage = stage;
    }

    public string Name { get; }
    public Material Material { get; set; }
    public ScreenPassStage Stage { get; set; }
}
