/*
 * Splits the burst into two calls: Explode only starts the animation, and EndExplode, called
 * separately, makes the dust, rumble and sound and then removes the content. Each effect is
 * skipped on its own when its singleton is not alive.
 */
using Engine.Animation;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Shell.Input;

namespace Tavorine.Presentation;

/// <summary>A blockade of static that bursts: its animation, then dust, a rumble, a sound, and the content leaves play.</summary>
public sealed class ExplodeStatic : Component
{
    public const string ExplodeState = "explode";

    public Contenido? myContenido;
    public Animator? myAnimator;

    public void Explode() => myAnimator?.Play(ExplodeState);

    public void EndExplode()
    {
        // The place is read before the content is removed below; without a live content the dust
        // appears at this object instead.
        var at = myContenido.IsAlive() ? myContenido.Transform.Position : Transform.Position;
        if (CustomResources.instance.IsAlive() && CustomResources.instance.destroy_static_particles is { } dust)
            SceneObject.Instantiate(dust, at);
        if (RumbleControl.instance.IsAlive()) RumbleControl.instance.Rumble(0.125f, 1f, 0.125f);
        if (AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(AudioController.instance.static_clear);
        if (myContenido.IsAlive()) myContenido.EliminarContenido();
    }
}
