using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Shell.Flow;

/// <summary>
/// Puts an area's contents back on their start cells and, when given a cell, the hero on it. Every content leaves
/// its cell first and only then do they take their start cells, so a start cell still held by another content
/// never pushes that content somewhere it stays.
/// </summary>
internal static class AreaReset
{
    public static void Run(Area area, Slot? default_player_slot)
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        var lifted = new List<(Contenido Content, Slot From)>();
        foreach (var cell in area.all_my_slots)
        {
            if (!cell.IsAlive()) continue;
            var c = cell.myContenido;
            if (!c.IsAlive() || c == hero) continue;
            lifted.Add((c, cell));
        }
        bool moveHero = default_player_slot.IsAlive() && hero.IsAlive();
        if (moveHero && hero!.mySlot.IsAlive() && hero.mySlot.myContenido == hero) hero.mySlot.myContenido = null;

        foreach (var (c, from) in lifted)
        {
            from.myContenido = null;
            c.mySlot = null;
        }
        foreach (var (c, from) in lifted)
        {
            var start = SlotUtils.GetSlot(c.initial_position);
            // a content whose start is no cell goes back where it stood
            if (start == null) from.AsignarContenido(c);
            else c.ResetAreaPosition();
        }
        if (moveHero) hero!.PlaceHere(default_player_slot);
    }
}
