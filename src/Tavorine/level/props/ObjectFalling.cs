using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// One hazard over one cell. Turn by turn its shadow grows (a third, two thirds, then red) and it strikes on the
/// third turn: the hero goes back to the field's respawn cell, anything else to its start.
/// </summary>
public sealed class ObjectFalling : Component
{
    public bool turn_based;
    private int current_turn;
    private SpriteRenderer? drawer;
    private float duration_fall = 1f;
    private Slot? mySlot;

    public int CurrentTurn => current_turn;

    protected override void OnCreate()
    {
        mySlot = SlotUtils.GetSlot(Transform.Position);
        // a field made before this hazard may already have given it its turn
        if (current_turn != 0) return;
        Transform.LocalScale = Vector3.Zero;
        var r = Drawer();
        if (r != null) r.Color = new Color(0f, 0f, 0f, 0f);
    }

    private SpriteRenderer? Drawer() => drawer ??= GetComponentInChildren<SpriteRenderer>();

    public void InitTurn(int start_turn)
    {
        current_turn = start_turn;
        UpdateLook();
    }

    public void AdvanceTurn()
    {
        if (current_turn == 2)
        {
            current_turn = 3;
            UpdateLook();
            CheckContenido();
            return;
        }
        current_turn = current_turn == 3 ? 1 : current_turn + 1;
        UpdateLook();
    }

    private void UpdateLook()
    {
        float t = current_turn / 3f;
        Transform.LocalScale = new Vector3(t, t, t);
        var r = Drawer();
        if (r != null) r.Color = current_turn == 3 ? new Color(1f, 0f, 0f, 1f) : new Color(0f, 0f, 0f, t);
    }

    public void CheckContenido()
    {
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position);
        var c = mySlot.IsAlive() ? mySlot!.myContenido : null;
        if (!c.IsAlive()) return;
        if (c!.contenido_tag != Contenido.HeroTag)
        {
            c.Reset();
            return;
        }
        c.Highlight();
        var field = Transform.Parent?.SceneObject.GetComponent<FallingObstacles>();
        var respawn = field != null ? field.RespawnCell() : null;
        // a box standing on the respawn cell steps aside rather than sharing it with her
        if (respawn != null && CellRoom.Make(respawn, c)) c.MoverDiscreto(respawn);
    }

    public float FallDuration => duration_fall;
}
