using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Contents;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Tools;

/// <summary>
/// The trailer's ghost: Left Shift and G lifts the hero off the grid (half transparent, the grid blocked) and she
/// floats a step per press; Left Shift and G again over an empty cell (or her own) sets her down there.
/// </summary>
public sealed class DebugYornaGhost : Component
{
    public bool ghost_on;
    public Slot? temp_s;
    public bool snap_input;

    protected override void OnFrame()
    {
        var line = SlotLine.instance;
        if (!DevTools.IsTrailer() || !line.IsAlive() || line.on_movement) return;
        var hero = line.mainObj;
        if (!hero.IsAlive()) return;

        if (DevTools.ShiftPressed(Key.G))
        {
            if (!ghost_on)
            {
                ghost_on = true;
                temp_s = hero.mySlot;
                line.AddMovementBlocker();
                SetLook(hero, false);
                return;
            }
            if (temp_s.IsAlive() && (!temp_s.myContenido.IsAlive() || temp_s.myContenido == hero))
            {
                ghost_on = false;
                hero.PlaceHere();
                line.RemoveMovementBlocker();
                SetLook(hero, true);
                return;
            }
        }
        if (!ghost_on) return;

        var input = MyPlayerInput.instance;
        var dir = input.IsAlive() ? input.direction : Vector2.Zero;
        if (snap_input)
        {
            if (dir == Vector2.Zero) snap_input = false;
            return;
        }
        if (dir == Vector2.Zero) return;
        snap_input = true;
        hero.Transform.Position += new Vector3(dir.X, dir.Y, 0f);
        temp_s = SlotUtils.GetSlotAnyZ(hero.Transform.Position);
    }

    private static void SetLook(Contenido hero, bool solid)
    {
        var col = hero.GetComponent<BoxCollider>();
        if (col != null) col.Enabled = solid;
        if (hero.rendererContenido.IsAlive()) hero.rendererContenido.Color = new Color(1f, 1f, 1f, solid ? 1f : 0.5f);
    }
}
