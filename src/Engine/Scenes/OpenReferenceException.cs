namespace Engine.Scenes;

/// <summary>Raised while reading a template when a reference names an object outside it; the field waits for the instance.</summary>
internal sealed class OpenReferenceException : Exception
{
    public OpenReferenceException(string id) : base($"'@{id}' is not an object of the template") { Id = id; }

    public string Id { get; }
}
