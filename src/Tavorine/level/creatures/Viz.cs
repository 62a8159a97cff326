using Engine.Core;
using Engine.Input;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>Ties the hero to Viz's compound, so that a move the gap rule would let her sit out is blocked instead.</summary>
public sealed class Viz : Component
{
    public const Key StartKey = Key.I;
    public const Key StopKey = Key.O;

    public ContenidoCompound? cc;

    protected override void OnFirstFrame() => cc ??= GetComponent<ContenidoCompound>();

    private static Contenido? Hero => SlotLine.instance.IsAlive() && SlotLine.instance.mainObj.IsAlive() ? SlotLine.instance.mainObj : null;

    public void StartVizMirrorBehaviour()
    {
        cc ??= GetComponent<ContenidoCompound>();
        if (Hero is { } hero) hero.compound_data = cc;
    }

    public void StopVizMirrorBehaviour()
    {
        if (Hero is { } hero) hero.compound_data = null;
    }

    protected override void OnFrame()
    {
        var keys = InputSystem.Current.Keyboard;
        if (keys.WasPressedThisFrame(StartKey)) StartVizMirrorBehaviour();
        if (keys.WasPressedThisFrame(StopKey)) StopVizMirrorBehaviour();
    }
}
