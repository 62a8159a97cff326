using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A gossiper the hero brings together with another: she talks to one, then to another in the same row or
/// column, and the first slides over next to the second. A pair that belongs together is counted by its gate.
/// </summary>
public sealed class Gossip : Component
{
    public const string SameMessage = "SAME GOSSIP OBJ, DO NOTHING";
    public const string GapMessage = "GAP, DO NOTHING";
    public const string HeroMessage = "YORNA IN THE MIDDLE... CONTINUE!";
    public const string BlockedMessage = "SOMETHING IN THE MIDDLE, DO NOTHING";
    public const string PairMessage = "PAIR COMPLETE!!";

    public Contenido? myContenido;
    public bool can_move = true;
    public Gossip? target_gossip;
    public GossipGate? gossip_gate;

    private sealed class Selection
    {
        public Gossip? current;
    }

    private static readonly HostLocal<Selection> _selection = new();

    /// <summary>The gossip selected first, shared by all gossips; none once it has left play.</summary>
    public static Gossip? current_gossip
    {
        get
        {
            var g = _selection.Value.current;
            return g.IsAlive() && g!.SceneObject.ActiveInHierarchy ? g : null;
        }
        set => _selection.Value.current = value;
    }

    private static readonly Vector3[] Lines = { MathX.Right, MathX.Left, MathX.Up, MathX.Down };

    protected override void OnFirstFrame() => myContenido ??= GetComponent<Contenido>();

    // a selection must not outlive its gossip: the next talk would measure from a dead one
    protected override void OnDisable()
    {
        if (_selection.Value.current == this) _selection.Value.current = null;
    }

    protected override void OnDestroyed()
    {
        if (_selection.Value.current == this) _selection.Value.current = null;
    }

    public void Interaction()
    {
        myContenido ??= GetComponent<Contenido>();
        var selected = current_gossip;
        if (selected == this)
        {
            Log.Info(SameMessage, SceneObject);
            return;
        }
        if (selected == null || !InLine(selected, out var d, out float distance))
        {
            if (can_move) current_gossip = this;
            return;
        }

        var from = CellOf(selected);
        var to = CellOf(this);
        if (from == null || to == null) return;
        // the walk ends at this gossip's cell; a line of links that never reaches it ends where the cells do
        var s = from.GetSlot(d);
        for (int steps = 0; s != to; steps++)
        {
            if (s == null || steps > 4096)
            {
                Log.Info(GapMessage, SceneObject);
                return;
            }
            var c = s.myContenido;
            if (c.IsAlive() && c!.SceneObject.ActiveSelf)
            {
                if (SlotLine.instance.IsAlive() && c == SlotLine.instance.mainObj) Log.Info(HeroMessage, SceneObject);
                else
                {
                    c.Bump(d, false);
                    Log.Info(BlockedMessage, SceneObject);
                    return;
                }
            }
            s = s.GetSlot(d);
        }

        var beside = to.GetSlot(-d) ?? from;
        if (selected.myContenido.IsAlive())
            selected.myContenido.MoverContinuo(beside.Transform.Position, MathF.Max(distance * 0.125f, 1f), true, true);
        if (selected == target_gossip)
        {
            Log.Info(PairMessage, SceneObject);
            selected.can_move = false;
            can_move = false;
            if (gossip_gate.IsAlive()) gossip_gate.AddPair();
        }
        current_gossip = null;
    }

    private bool InLine(Gossip other, out Vector3 dir, out float distance)
    {
        var delta = Transform.Position - other.Transform.Position;
        var flat = new Vector3(delta.X, delta.Y, 0f);
        distance = flat.Length();
        dir = distance > 1e-5f ? flat / distance : Vector3.Zero;
        foreach (var l in Lines)
            if (MathX.SameDirection(dir, l))
            {
                dir = l;
                return true;
            }
        return false;
    }

    private static Slot? CellOf(Gossip g)
    {
        var c = g.myContenido ?? g.GetComponent<Contenido>();
        if (c.IsAlive() && c!.mySlot.IsAlive()) return c.mySlot;
        return SlotUtils.GetSlot(g.Transform.Position);
    }
}
