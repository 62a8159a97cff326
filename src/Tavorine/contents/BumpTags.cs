using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>What the bump hooks read around a content: the contents ahead of and behind it the way the player pressed.</summary>
internal static class BumpTags
{
    /// <summary>The content on the wrapping neighbour of <paramref name="c"/>'s cell, ahead (1) or behind (-1); none without a cell.</summary>
    public static Contenido? Neighbour(Contenido? c, float side)
    {
        var cell = c.IsAlive() ? c.mySlot : null;
        var line = SlotLine.instance;
        if (!cell.IsAlive() || !line.IsAlive()) return null;
        var other = cell.GetSlotLoop(side * line.last_input_direction).myContenido;
        return other.IsAlive() && other != c ? other : null;
    }

    /// <summary>"!tag" matches every other tag; any other text matches itself.</summary>
    public static bool Matches(string rule, string tag) =>
        rule.StartsWith('!') ? tag != rule[1..] : tag == rule;
}
