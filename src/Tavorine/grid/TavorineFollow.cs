using Engine.Core;
using Tavorine.Contents;

namespace Tavorine.Grid;

/// <summary>The hero's companion: while linked, its line moves with every move of the hero.</summary>
public sealed class TavorineFollow : Component
{
    public Contenido? myContenido;
}
