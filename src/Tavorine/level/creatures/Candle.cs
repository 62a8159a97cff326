/*
 * Puts a candle out at the start of a move if its cell is on the movement list: the light goes
 * off, then smoke and sound play. The light object's active flag is the whole state, so a dark
 * candle returns early and does not smoke twice.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Creatures;

/// <summary>A candle that goes out when its line moves, and never lights again by itself.</summary>
public sealed class Candle : Component
{
    public SoundEventRef candle_off;
    public SceneObject? light_effect;
    public ParticleEmitter? smoke;
    public Contenido? myContenido;

    private SlotLine.Movement? _onStart;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= MoveStart;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    public void MoveStart(Vector3 direction)
    {
        if (light_effect == null || !light_effect.ActiveSelf) return;
        // A candle without a content, or whose content has no cell, is judged by the cell under
        // its position.
        var cell = myContenido.IsAlive() && myContenido!.mySlot.IsAlive() ? myContenido.mySlot : SlotUtils.GetSlot(Transform.Position);
        if (cell == null || !cell.on_movement_list) return;
        light_effect.SetActive(false);
        smoke?.Play();
        if (!candle_off.IsEmpty && AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(candle_off);
    }
}
