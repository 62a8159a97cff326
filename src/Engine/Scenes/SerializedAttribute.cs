namespace Engine.Scenes;

/// <summary>
/// Makes a non-public field part of the object's saved form: read from scene, template and asset files and copied
/// by Instantiate. Public instance fields are serialized already unless marked <see cref="NonSerializedAttribute"/>.
/// The optional name is the key used in files (for fields whose C# name differs from the authored one).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SerializedAttribute : Attribute
{
    public SerializedAttribute() { }

    public SerializedAttribute(string name) { Name = name; }

    public string? Name { get; }

    /// <summary>False for members that only read files and whose state a copy takes another way (see <see cref="ICopyAware"/>).</summary>
    public bool Copy { get; init; } = true;
}
