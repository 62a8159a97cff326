using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>A bell on a content: it rings whenever a slide carries its content's line, showing its wave and telling its controller.</summary>
public sealed class Bell : Component
{
    public bool on_move = true;
    public SceneObject? particles;
    public Contenido? myContenido;
    public BellController? master;
    public bool is_cat_bell;

    private SlotLine.Movement? _onStart;

    protected override void OnEnable()
    {
        if (on_move) SlotLine.OnMovementStart += _onStart ??= MovementStart;
    }

    protected override void OnDisable()
    {
        if (_onStart != null) SlotLine.OnMovementStart -= _onStart;
    }

    private void MovementStart(Vector3 dir)
    {
        if (!myContenido.IsAlive()) myContenido = GetComponent<Contenido>();
        if (myContenido.IsAlive() && myContenido.mySlot.IsAlive() && myContenido.mySlot.on_movement_list) Execute();
    }

    /// <summary>Rings the bell.</summary>
    public void Execute()
    {
        if (particles.IsAlive())
            SceneObject.Instantiate(particles, Transform.Position, particles.Transform.Rotation, Transform);
        // a bell whose controller is off still rings: AddBell counts it only while the controller is active
        if (master.IsAlive()) master.AddBell(is_cat_bell);
    }
}
