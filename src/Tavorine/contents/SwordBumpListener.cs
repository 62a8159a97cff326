/*
 * OnBumper looks at the cell next to its content in the line's last input direction and, if an
 * enemy-tagged content stands there, sets the attack trigger and applies the hit in the same call.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>On the attacking content: bumping into an enemy attacks it at once.</summary>
public sealed class SwordBumpListener : Component
{
    public const string AttackTrigger = "attack";

    public Contenido? myContenido;
    public CustomParticleEffect? destroyParticles;
    public SoundEventRef destroySFX;
    public Animator? myAnimator;

    protected override void OnFirstFrame()
    {
        myContenido ??= GetComponent<Contenido>();
        // An animator assigned beforehand is kept; otherwise only the first child is searched.
        // With none found, the hit still lands without an animation.
        if (myAnimator == null && Transform.ChildCount > 0) myAnimator = Transform.GetChild(0).SceneObject.GetComponent<Animator>();
    }

    public void OnBumper()
    {
        var own = myContenido ??= GetComponent<Contenido>();
        var line = SlotLine.instance;
        if (!own.IsAlive() || !own.mySlot.IsAlive() || !line.IsAlive()) return;
        var target = own.mySlot.GetSlotLoop(line.last_input_direction)?.myContenido;
        if (!target.IsAlive() || target.contenido_tag != EnemyHP.EnemyTag) return;
        myAnimator?.SetTrigger(AttackTrigger);
        SwordHit.Apply(target, destroyParticles, destroySFX);
    }
}
