namespace Engine.Dialogue;

/// <summary>How a bark picks among its valid lines.</summary>
public enum BarkOrder
{
    Random = 0,
    Sequential = 1,
    FirstValid = 2,
}
