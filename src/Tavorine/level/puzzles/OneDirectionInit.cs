using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A one-way arrow lying on a cell: it closes sides of that cell to arriving contents. With side flags it closes
/// exactly those; without, the side its up axis points to, so contents may enter along the arrow or across it,
/// never against it. It is tied to the content standing on its cell when it first runs: that content leaving play
/// opens the cell and takes the arrow away.
/// </summary>
public sealed class OneDirectionInit : Component
{
    public bool block_right;
    public bool block_left;
    public bool block_up;
    public bool block_down;
    public List<string> filter = new();
    public Slot.BlockedDirection blocked_direction = new();
    public Slot? mySlot;
    /// <summary>Only an arrow without side flags reports the content on it after each move.</summary>
    public bool allow_auto_move;
    /// <summary>The animator controller (by name) an auto-move arrow plays.</summary>
    public string? animated_arrow;
    public Contenido? last_contenido;

    private sealed class PerHost { public readonly List<OneDirectionInit> Active = new(); }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The arrows switched on, in the order they came on: the ones the end-of-move report asks.</summary>
    internal static List<OneDirectionInit> Active => _host.Value.Active;

    private bool Flagged => block_up || block_down || block_left || block_right;

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnFirstFrame()
    {
        if (block_up)
        {
            allow_auto_move = false;
            Picture(0, true);
            Picture(1, block_down);
            Picture(2, block_right);
            Picture(3, block_left);
        }
        else if (!Flagged)
        {
            if (allow_auto_move) StartAutoMove();
        }
        else
        {
            allow_auto_move = false;
            Picture(1, block_down);
            Picture(2, block_right);
            Picture(3, block_left);
        }

        mySlot = SlotUtils.GetSlot(Transform.Position);
        EnableOneDirection();
        // the scene's contents may not have taken their cells yet: one standing on it unplaced counts too
        var content = mySlot.IsAlive() ? mySlot.myContenido : null;
        if (!content.IsAlive() && mySlot.IsAlive())
        {
            var standing = SlotUtils.GetContenido(mySlot.Transform.Position);
            if (standing.IsAlive() && !standing.mySlot.IsAlive()) content = standing;
        }
        if (content.IsAlive()) content.one_direction_object = this;
    }

    private void StartAutoMove()
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && !OneDirForceMovementController.instance.IsAlive())
            line.SceneObject.AddComponent<OneDirForceMovementController>();
        var animator = GetComponent<Animator>() ?? SceneObject.AddComponent<Animator>();
        if (!string.IsNullOrEmpty(animated_arrow)) animator.ControllerName = animated_arrow;
    }

    private void Picture(int child, bool on)
    {
        if (on && child < Transform.ChildCount) Transform.GetChild(child).SceneObject.SetActive(true);
    }

    /// <summary>Builds the closed sides and writes them, with the filter, to the arrow's cell.</summary>
    public void EnableOneDirection()
    {
        var b = blocked_direction;
        b.right = b.left = b.up = b.down = false;
        if (Flagged)
        {
            b.up = block_up;
            b.down = block_down;
            b.right = block_right;
            b.left = block_left;
        }
        else
        {
            // an arrow turned to no exact direction closes nothing
            var up = Transform.Up;
            if (MathX.SameDirection(up, MathX.Up)) b.up = true;
            else if (MathX.SameDirection(up, MathX.Down)) b.down = true;
            else if (MathX.SameDirection(up, MathX.Right)) b.right = true;
            else if (MathX.SameDirection(up, MathX.Left)) b.left = true;
        }
        if (!mySlot.IsAlive()) return;
        // all four sides: a side closed earlier by anything else opens unless the arrow closes it too
        var cell = mySlot.blocked_direction;
        cell.right = b.right;
        cell.left = b.left;
        cell.up = b.up;
        cell.down = b.down;
        mySlot.ids_to_check_direction = filter;
    }

    /// <summary>Opens the cell under the arrow again and switches the arrow off.</summary>
    public void DisableOneDirection()
    {
        mySlot = SlotUtils.GetSlot(Transform.Position);
        if (mySlot.IsAlive())
        {
            var b = mySlot.blocked_direction;
            b.right = b.left = b.up = b.down = false;
            mySlot.ids_to_check_direction = new List<string>();
        }
        SceneObject.SetActive(false);
    }

    /// <summary>The end-of-move report: an auto-move arrow queues the content standing on it with its own direction.</summary>
    public void Move()
    {
        if (!allow_auto_move) return;
        last_contenido = mySlot.IsAlive() && mySlot.myContenido.IsAlive() ? mySlot.myContenido : null;
        var controller = OneDirForceMovementController.instance;
        if (last_contenido != null && controller.IsAlive()) controller.AddMovement(mySlot!.Transform.Position, Transform.Up);
    }
}
