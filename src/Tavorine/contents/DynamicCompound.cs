using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>
/// A content tied by connectors to cells beside it: a move that carries a content through one of those cells in the
/// connector's direction pulls the compound one cell along, though its own line stays still.
/// </summary>
public sealed class DynamicCompound : Component
{
    /// <summary>One connector: where its cell lies from the compound, and which way a move through it pulls.</summary>
#pragma warning disable CS8981 // the name the level files use
    public sealed class conexion
#pragma warning restore CS8981
    {
        public Vector3 slot_dir;
        public Vector3 movement_dir;
    }

    public List<conexion> conexiones = new();
    public List<Slot?> conexion_dinamica_slots = new();
    public bool first;
    public bool on_movement;
    public Contenido? myContenido;
    public SceneObject? horizontal_line;
    public SceneObject? vertical_line;

    /// <summary>Where the last pull ends, so the cells are found from there while the compound is between cells.</summary>
    private Vector3? _pullTarget;

    private bool _pulledThisMove;

    private bool _broken;

    protected override void OnCreate()
    {
        string where = $"{SceneObject.Scene?.Path ?? "(no scene)"}: dragged compound '{SceneObject.Path}'";
        for (int i = conexiones.Count - 1; i >= 0; i--)
        {
            if (conexiones[i] != null) continue;
            Log.Error($"{where} has an empty connector (entry {i}); it is left out.", this);
            conexiones.RemoveAt(i);
        }
        if (conexiones.Count > 0) return;
        // nothing to be dragged by: the content stays an ordinary one, and the room plays on
        _broken = true;
        Log.Error($"{where} has no connector; it is never pulled.", this);
    }

    protected override void OnEnable()
    {
        if (_broken) return;
        SlotLine.OnBeforeMovementStart_1 += AddToMovement;
        SlotLine.OnMovementEnd_EndPass += ResetSlots;
        SlotLine.OnMovementCancelled += AfterRefusedMove;
    }

    protected override void OnDisable()
    {
        if (_broken) return;
        SlotLine.OnBeforeMovementStart_1 -= AddToMovement;
        SlotLine.OnMovementEnd_EndPass -= ResetSlots;
        SlotLine.OnMovementCancelled -= AfterRefusedMove;
    }

    protected override void OnFirstFrame()
    {
        if (_broken) return;
        conexion_dinamica_slots = new List<Slot?>();
        myContenido = GetComponent<Contenido>();
        first = true;
        ResetSlots();
    }

    public SceneObject? GetHorizontal() =>
        horizontal_line ?? (CustomResources.instance.IsAlive() ? CustomResources.instance.horizontal_line : null);

    public SceneObject? GetVertical() =>
        vertical_line ?? (CustomResources.instance.IsAlive() ? CustomResources.instance.vertical_line : null);

    private Vector3 Here()
    {
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (cell.IsAlive())
        {
            _pullTarget = null;
            return cell.Transform.Position;
        }
        return _pullTarget ?? Transform.Position;
    }

    /// <summary>A pull stays when its move is refused; the linked cells then follow it as after a move.</summary>
    private void AfterRefusedMove(Vector3 dir)
    {
        if (_pulledThisMove) ResetSlots();
    }

    /// <summary>The linked cells again, after a move in which the compound moved (and once at the start).</summary>
    public void ResetSlots()
    {
        if (!first && !on_movement) return;
        var here = Here();
        conexion_dinamica_slots.Clear();
        foreach (var c in conexiones) conexion_dinamica_slots.Add(SlotUtils.GetSlot(here + c.slot_dir));
        if (first) SetSprites();
        first = false;
        on_movement = false;
        _pulledThisMove = false;
    }

    /// <summary>The connector pictures, under the pivot so they travel and hide with the compound.</summary>
    public void SetSprites()
    {
        var pivot = Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;
        var here = Here();
        foreach (var c in conexiones)
        {
            bool vertical = MathX.SameDirection(c.movement_dir, MathX.Up) || MathX.SameDirection(c.movement_dir, MathX.Down);
            var template = vertical ? GetHorizontal() : GetVertical();
            if (template == null) continue;
            SceneObject.Instantiate(template, here + c.slot_dir + 0.5f * c.movement_dir, template.Transform.Rotation, pivot);
        }
    }

    /// <summary>At the start of every move: rides its own moving line, or is pulled by a move through a linked cell.</summary>
    public void AddToMovement(Vector3 dir)
    {
        var own = myContenido;
        if (!own.IsAlive()) return;
        var cell = own.mySlot;
        if (cell.IsAlive() && cell.on_movement_list)
        {
            on_movement = true;
            return;
        }
        // one pull per move: a second would start a second tween on the same content
        if (_pulledThisMove) return;
        var here = Here();
        for (int i = 0; i < conexiones.Count && i < conexion_dinamica_slots.Count; i++)
        {
            var linked = conexion_dinamica_slots[i];
            // only a move along the linked cell's own line pulls
            if (!linked.IsAlive() || !linked.on_movement_list || linked.GetSlot(dir) == null) continue;
            var c = conexiones[i];
            bool pulls = (MathX.SameDirection(dir, c.movement_dir) && linked.myContenido.IsAlive())
                || (MathX.SameDirection(dir, -c.movement_dir) && linked.GetSlotLoop(-dir).myContenido.IsAlive());
            if (!pulls) continue;
            var target = SlotUtils.GetSlot(here + dir);
            if (target == null || target.myContenido.IsAlive()) continue;
            on_movement = true;
            _pulledThisMove = true;
            _pullTarget = target.Transform.Position;
            own.MoverContinuo(target.Transform.Position, SlotLine.Duration, true, true);
            return;
        }
    }
}
