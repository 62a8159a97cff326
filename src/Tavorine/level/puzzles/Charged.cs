using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A charged piece. After every move a big one pushes a piece of its own charge standing just in front of it
/// (along <see cref="direction"/>'s up axis) one cell further, when that further cell exists; small pieces only
/// get pushed. The further cell's occupant is not asked: the placement shoves it aside.
/// </summary>
public sealed class Charged : Component
{
    public enum charged_object_type { small = 0, big = 1 }
    public enum charge_type { positive = 0, negative = 1 }

    public const float PushDuration = 0.5f;

    public charged_object_type object_type;
    public charge_type my_charge;
    public Contenido? myContenido;
    public Transform? direction;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable()
    {
        if (object_type == charged_object_type.big) SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;
    }

    protected override void OnDisable()
    {
        if (_onEnd != null) SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    private void EndPass()
    {
        if (!myContenido.IsAlive()) myContenido = GetComponent<Contenido>();
        var cell = SlotUtils.GetSlot(Transform.Position);
        if (cell == null) return;
        var dir = (direction.IsAlive() ? direction : Transform).Up;
        var front = cell.GetSlot(dir);
        if (front == null || !front.myContenido.IsAlive()) return;
        var other = front.myContenido.GetComponent<Charged>();
        if (other == null || other == this || other.my_charge != my_charge) return;
        var further = front.GetSlot(dir);
        if (further == null) return;
        front.myContenido.MoverContinuo(further.Transform.Position, PushDuration, true, true);
    }
}
