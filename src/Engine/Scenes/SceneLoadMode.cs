namespace Engine.Scenes;

public enum SceneLoadMode
{
    /// <summary>Every loaded scene is unloaded first (kept-alive objects survive).</summary>
    Single,
    /// <summary>Added beside the scenes already loaded.</summary>
    Additive,
}
