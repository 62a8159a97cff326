using Engine.Core;
using Tavorine.Contents;

namespace Tavorine.Presentation;

/// <summary>The dream look: a fading ghost copy of every movable content of a sliding line.</summary>
public sealed class DreamEffect : Component
{
    public int applied_count;

    public void ApplyEffect(Contenido c)
    {
        if (c.dream_ignore) return;
        applied_count++;
    }
}
