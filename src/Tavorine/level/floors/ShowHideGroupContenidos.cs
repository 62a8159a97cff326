using Engine.Core;
using Tavorine.Contents;

namespace Tavorine.Level.Floors;

/// <summary>A listed group of contents taken off the grid and placed back together.</summary>
public sealed class ShowHideGroupContenidos : Component
{
    public Contenido?[] contenidos = Array.Empty<Contenido?>();

    public void Hide()
    {
        foreach (var c in contenidos) if (c.IsAlive()) c!.DisableObject();
    }

    public void Show()
    {
        foreach (var c in contenidos) if (c.IsAlive()) c!.PlaceHere();
    }
}
