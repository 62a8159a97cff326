using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A revolving door: fins on cell edges around a pivot at a cell corner (the door object's position). The grid asks
/// it, while deciding a move, whether a content may be pushed against a fin: the door then turns a quarter turn
/// and sweeps the contents between its other fins one cell on, or refuses and the move is blocked. Every fin is
/// examined before anything moves, so a refusal leaves the room as it was.
/// </summary>
public class Revolving : Component
{
    /// <summary>Where a fin's middle lies from the pivot, along its up axis.</summary>
    public const float FinReach = 0.5f;

    public List<Transform> aletas = new();
    public float current_rotation;
    public float duracion = SlotLine.duracion_traslado_default;
    public EventList IncrementoPositivo = new();
    public EventList IncrementoNegativo = new();

    private bool _ready;
    private readonly List<(Contenido Content, Slot Target)> _sweeps = new();

    protected override void OnFirstFrame() => Ready();

    private void Ready()
    {
        if (_ready) return;
        _ready = true;
        aletas.Clear();
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveInHierarchy) aletas.Add(child);
        var line = SlotLine.instance;
        if (line.IsAlive()) duracion = line.duracionTraslado;
    }

    /// <summary>Turns the door a quarter clockwise, moving the contents its fins sweep; false when one has nowhere to go.</summary>
    public virtual bool RotateClockwise(Slot ignore_slot, Vector3 dir) => Turn(ignore_slot, dir, 1);

    /// <summary>As <see cref="RotateClockwise"/>, the other way.</summary>
    public virtual bool RotateAnticlockwise(Slot ignore_slot, Vector3 dir) => Turn(ignore_slot, dir, -1);

    private bool Turn(Slot ignore_slot, Vector3 dir, int rot_dir)
    {
        Ready();
        _sweeps.Clear();
        foreach (var aleta in aletas)
        {
            if (!Sweep(aleta, ignore_slot, dir, rot_dir, out var content, out var target)) continue;
            if (target == null)
            {
                content!.Highlight(new Color(1f, 1f, 1f, 1f));
                _sweeps.Clear();
                return false;
            }
            _sweeps.Add((content!, target));
        }
        foreach (var (content, target) in _sweeps) content.MoverContinuo(target.Transform.Position, duracion, true, true);
        _sweeps.Clear();

        current_rotation += rot_dir > 0 ? -90f : 90f;
        Log.Info($"Revolving door '{SceneObject.Path}' turns {(rot_dir > 0 ? "clockwise" : "anticlockwise")} to {current_rotation}.", this);
        Tweens.Kill(Transform);
        Tweens.Rotate(Transform, current_rotation, duracion);
        if (rot_dir > 0) IncrementoPositivo?.Invoke();
        else IncrementoNegativo?.Invoke();
        return true;
    }

    /// <summary>
    /// The content one fin sweeps and where it goes (none when there is no cell there); false when the fin sweeps
    /// nothing: no cell, the pushing cell, an empty one, or one on the moving line, which travels with the move.
    /// </summary>
    private static bool Sweep(Transform aleta, Slot ignore_slot, Vector3 dir, int rot_dir, out Contenido? content, out Slot? target)
    {
        content = null;
        target = null;
        var swept = SlotUtils.GetSlot(aleta.Position + aleta.Right * (0.5f * rot_dir));
        if (swept == null || swept == ignore_slot || !swept.myContenido.IsAlive()) return false;
        var p = swept.Transform.Position;
        var from = ignore_slot.Transform.Position;
        bool horizontal = MathX.SameDirection(dir, MathX.Right) || MathX.SameDirection(dir, MathX.Left);
        bool vertical = MathX.SameDirection(dir, MathX.Up) || MathX.SameDirection(dir, MathX.Down);
        if ((horizontal && p.Y == from.Y) || (vertical && p.X == from.X)) return false;
        content = swept.myContenido;
        target = swept.GetSlot(-aleta.Up);
        return true;
    }

    /// <summary>One fin's sweep alone, for level scripts: its content one cell on, or a flash when there is no cell there.</summary>
    public void MoveOther(Transform aleta, Vector3 dir, int rot_dir)
    {
        var swept = SlotUtils.GetSlot(aleta.Position + aleta.Right * (0.5f * rot_dir));
        if (swept == null || !swept.myContenido.IsAlive()) return;
        var target = swept.GetSlot(-aleta.Up);
        if (target == null) swept.myContenido.Highlight(new Color(1f, 1f, 1f, 1f));
        else swept.myContenido.MoverContinuo(target.Transform.Position, duracion, true, true);
    }
}
