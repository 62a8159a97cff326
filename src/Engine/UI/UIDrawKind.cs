namespace Engine.UI;

public enum UIDrawKind
{
    /// <summary>A filled rectangle, plain or with a sprite.</summary>
    Rectangle,

    /// <summary>One run of text of a single style, already wrapped and placed.</summary>
    Text,
}
