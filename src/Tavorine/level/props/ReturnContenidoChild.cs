using Engine.Core;
using Engine.Events;
using Tavorine.Contents;

namespace Tavorine.Level.Props;

/// <summary>
/// A holder whose child objects are contents handed out one by one, in child order. A child leaves the holder
/// when it is placed on a cell, so the next call gives the next one; the last one fires <see cref="OnReturnLast"/>
/// before it is given.
/// </summary>
public sealed class ReturnContenidoChild : Component
{
    public EventList OnReturnLast = new();

    /// <summary>The first child's content, or none when the holder is empty.</summary>
    public Contenido? GetContenido()
    {
        int count = Transform.ChildCount;
        if (count == 0) return null;
        if (count == 1) OnReturnLast?.Invoke();
        return Transform.GetChild(0).SceneObject.GetComponent<Contenido>();
    }
}
