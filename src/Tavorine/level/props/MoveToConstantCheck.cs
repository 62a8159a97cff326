using System.Numerics;
using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// Follows a moving target while its area is shown and, once the target stops, lands its content on the cell
/// under it (moving whatever stood there aside); it tells when the content is on, or off, a watched cell.
/// </summary>
public sealed class MoveToConstantCheck : Component
{
    public Contenido? myContenido;
    public Transform? target;
    public Area? area_to_check;
    public Vector3 last_position;
    public bool changed;
    public Slot? tile_to_check;
    public EventList AwayFromTile = new();
    public EventList BackOnTile = new();

    protected override void OnFirstFrame()
    {
        myContenido = GetComponent<Contenido>();
        if (target != null) last_position = target.Position;
        CheckTile();
    }

    protected override void OnFrame()
    {
        if (target == null) return;
        if (Area.active_area != area_to_check)
        {
            ChangedChange();
            return;
        }
        var p = target.Position;
        if ((p - last_position).LengthSquared() < 1e-10f) ChangedChange();
        else changed = true;
        Transform.Position = p;
        last_position = p;
    }

    public void ChangedChange()
    {
        if (!changed) return;
        changed = false;
        if (target == null || !myContenido.IsAlive()) return;
        var cell = SlotUtils.GetSlot(target.Position);
        if (cell == null || cell == myContenido!.mySlot) return;
        // an occupant with nowhere to go keeps its cell: two contents never share one
        if (!CellRoom.Make(cell, myContenido)) return;
        myContenido.MoverDiscreto(cell);
        CheckTile();
    }

    public void CheckTile()
    {
        if (!tile_to_check.IsAlive() || !myContenido.IsAlive() || !myContenido!.mySlot.IsAlive()) return;
        if (myContenido.mySlot == tile_to_check) BackOnTile.Invoke();
        else AwayFromTile.Invoke();
    }
}
