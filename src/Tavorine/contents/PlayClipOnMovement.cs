/*
 * Listens to the grid's initial end-of-move pass while enabled and, if its content's cell was on
 * the moved line, plays the sound, then the animator state, then the bounce.
 */
using Engine.Audio;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>On every move that carries it the content plays an animator state, a sound and a small bounce.</summary>
public sealed class PlayClipOnMovement : Component
{
    public Contenido? myContenido;
    public string clip_name = "";
    public SoundEventRef sfx;

    protected override void OnFirstFrame() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable() => SlotLine.OnMovementEnd_InitialPass += ChangePose;

    protected override void OnDisable() => SlotLine.OnMovementEnd_InitialPass -= ChangePose;

    public void ChangePose()
    {
        var c = myContenido ??= GetComponent<Contenido>();
        if (!c.IsAlive() || !c.mySlot.IsAlive() || !c.mySlot.on_movement_list) return;
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(sfx);
        // The content's animation_data is preferred and the component lookup is the fallback. An
        // empty clip_name skips only the animation; sound and bounce still happen.
        var anim = c.animation_data ?? c.GetComponent<ContenidoAnimation>();
        if (anim.IsAlive() && !string.IsNullOrEmpty(clip_name)) anim.AnimatorPlay(clip_name);
        c.SmallBounce();
    }
}
