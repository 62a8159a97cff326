namespace Engine.Scenes;

/// <summary>
/// Authored data that is not part of a scene (tile sets, zones, tasks). Loaded from a JSON file under the content
/// folder by <see cref="Assets.Load{T}"/>, once per host, and shared by everything that references it.
/// </summary>
public abstract class DataAsset
{
    /// <summary>Content-relative path without extension ("data/zones/forest"); empty for assets made in code.</summary>
    public string Path { get; internal set; } = "";

    public string Name => Path.Length == 0 ? GetType().Name : Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>After the file's fields are set: the place for derived values and checks (a baked index, a lookup).</summary>
    protected virtual void OnLoaded() { }

    internal void RunLoaded() => OnLoaded();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
