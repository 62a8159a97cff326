namespace Engine.Events;

/// <summary>What a persistent call passes to its operation.</summary>
public enum EventArgKind
{
    /// <summary>Nothing: <c>void Open()</c>.</summary>
    None,
    Bool,
    Int,
    Float,
    String,
    /// <summary>A constant reference: an object, its transform, a component, an asset or a template.</summary>
    Object,
    /// <summary>The argument the typed list is invoked with.</summary>
    Dynamic,
}
