using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>A sword beside the attacking content: a bump at an enemy plays the attack for its direction, whose animation lands the hit.</summary>
public sealed class SwordBump : Component
{
    public const string AttackRight = "sword_attack_right";
    public const string AttackLeft = "sword_attack_left";
    public const string AttackUp = "sword_attack_up";
    public const string AttackDown = "sword_attack_down";

    public Contenido? myContenido;
    public CustomParticleEffect? destroyParticles;
    public SoundEventRef destroySFX;
    public Contenido? current_bumpee;

    protected override void OnFirstFrame() => myContenido ??= Transform.Parent?.SceneObject.GetComponent<Contenido>();

    public void Bump()
    {
        var own = myContenido ??= Transform.Parent?.SceneObject.GetComponent<Contenido>();
        var line = SlotLine.instance;
        current_bumpee = null;
        // a sword whose content stands on no cell has nothing in front of it
        if (!own.IsAlive() || !own.mySlot.IsAlive() || !line.IsAlive()) return;
        var dir = line.last_input_direction;
        var target = own.mySlot.GetSlotLoop(dir)?.myContenido;
        current_bumpee = target;
        if (!target.IsAlive() || target.contenido_tag != EnemyHP.EnemyTag) return;
        var trigger = TriggerFor(dir);
        if (trigger == null) return;
        var pivot = own.Transform.ChildCount > 0 ? own.Transform.GetChild(0) : null;
        pivot?.SceneObject.GetComponent<Animator>()?.SetTrigger(trigger);
    }

    public static string? TriggerFor(Vector3 dir) =>
        MathX.SameDirection(dir, MathX.Right) ? AttackRight
        : MathX.SameDirection(dir, MathX.Left) ? AttackLeft
        : MathX.SameDirection(dir, MathX.Up) ? AttackUp
        : MathX.SameDirection(dir, MathX.Down) ? AttackDown
        : null;

    /// <summary>Called by the attack animation: the hit lands.</summary>
    public void OnHit()
    {
        SwordHit.Apply(current_bumpee, destroyParticles, destroySFX);
        current_bumpee = null;
    }
}
