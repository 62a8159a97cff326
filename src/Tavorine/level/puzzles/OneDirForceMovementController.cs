using System.Collections;
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// Collects the auto-move arrows' reports at the end of every move and writes their directions into the grid's
/// last input direction, the last one standing. It starts no move of its own: <see cref="MovementRoutine"/> would
/// carry the reports out as moves, and nothing starts it.
/// </summary>
public sealed class OneDirForceMovementController : Component
{
    public struct movement_data
    {
        public Vector3 pos;
        public Vector3 dir;
    }

    public List<movement_data> movs = new();

    private sealed class PerHost { public OneDirForceMovementController? Instance; }

    private static readonly HostLocal<PerHost> _host = new();

    public static OneDirForceMovementController? instance
    {
        get => _host.Value.Instance;
        private set => _host.Value.Instance = value;
    }

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnCreate()
    {
        // the controller shares the grid controller's object: a second one takes only itself away
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        instance = this;
    }

    protected override void OnEnable()
    {
        if (instance == this) SlotLine.OnMovementEnd_EndPass += _onEnd ??= Move;
    }

    protected override void OnDisable()
    {
        if (_onEnd != null) SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Queues one report, unless a like one (same direction, same column for up and down, else same row) is queued.</summary>
    public void AddMovement(Vector3 pos, Vector3 dir)
    {
        bool vertical = MathX.SameDirection(dir, MathX.Up) || MathX.SameDirection(dir, MathX.Down);
        foreach (var m in movs)
        {
            if (!MathX.SameDirection(m.dir, dir)) continue;
            if (vertical ? m.pos.X == pos.X : m.pos.Y == pos.Y) return;
        }
        var entry = new movement_data { pos = pos, dir = dir };
        if (movs.Count == 0) movs.Add(entry);
        else
        {
            // the newest goes first and the one that stood first goes to the end
            var first = movs[0];
            movs[0] = entry;
            movs.Add(first);
        }
    }

    /// <summary>The end-of-move handler: every active arrow reports, and the queue's directions are written out.</summary>
    public void Move()
    {
        var arrows = OneDirectionInit.Active;
        for (int i = 0; i < arrows.Count; i++) arrows[i].Move();
        var line = SlotLine.instance;
        for (int i = 0; i < movs.Count; i++)
            if (line.IsAlive()) line.last_input_direction = movs[i].dir;
        movs.Clear();
    }

    /// <summary>Pushes each queued content along its arrow, one move after another, holding the player's input meanwhile.</summary>
    public IEnumerator MovementRoutine()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive()) yield break;
        line.assistance_force_stop = true;
        while (line.on_movement) yield return null;
        var queue = new List<movement_data>(movs);
        movs.Clear();
        foreach (var m in queue)
        {
            line.last_input_direction = m.dir;
            line.MoveInit(SlotUtils.GetSlot(m.pos), m.dir, true);
            while (line.on_movement) yield return null;
        }
        line.assistance_force_stop = false;
    }
}
