/*
 * Checks a StaticLampEnemy that a lamp freezes and thaws, and enemies with EnemyHP that the hero's
 * sword strikes through SwordBump or SwordBumpListener. The lamp tests call the trigger callbacks
 * by hand and then run a move on the empty lower row, because the enemy takes up a change only
 * when a move ends. The sword tests set last_input_direction before bumping, since the target is
 * looked up along it. Sounds are judged by counting the one-shots played, a count that keeps
 * growing through a test.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Behaviours;

public class EnemyTests : MoveTest
{
    /// <summary>
    /// Puts the hero at (0, 0), the lamp at (2, 0) and the enemy at (4, 0), and leaves row -1 empty
    /// so a move can end without carrying any of them. The Frame comes last so that the enemy's
    /// first frame finds its sounds, line and bark already assigned.
    /// </summary>
    private (TestGrid G, StaticLampEnemy Enemy, Contenido Lamp, SimpleBark Bark) LampRoom()
    {
        var g = Room("H.B.B", ".....");
        var lamp = g.Content(2, 0);
        lamp.contenido_tag = "lamp";
        var enemyContent = g.Content(4, 0);
        var enemy = enemyContent.SceneObject.AddComponent<StaticLampEnemy>();
        enemy.lock_sfx = AudioController.Sfx("tile_appear");
        enemy.unlock_sfx = AudioController.Sfx("story_shard");
        enemyContent.SceneObject.AddComponent<LineRenderer>();
        var barkObject = new SceneObject("Trap bark");
        var bark = barkObject.AddComponent<SimpleBark>();
        enemy.on_trap = bark;
        Frame();
        return (g, enemy, lamp, bark);
    }

    /// <summary>
    /// Reuses the content's collider and adds a box only when it has none, so touching the same
    /// lamp again does not pile up colliders.
    /// </summary>
    private static TriggerContact Touch(Contenido c) => new(c.GetComponent<Collider>() ?? c.SceneObject.AddComponent<BoxCollider>(), c.SceneObject);

    /// <summary>
    /// Matches on the end of the path, so callers pass the bare sound name. The count is a running
    /// total: after a second freeze it is 2, not 1.
    /// </summary>
    private int Shots(string name) => OneShots().Count(p => p.EndsWith(name));

    [Fact]
    public void The_light_freezes_the_enemy_at_the_moves_end_with_one_bark_and_its_leaving_thaws_it()
    {
        var (g, enemy, lamp, bark) = LampRoom();
        var foe = enemy.myContenido!;
        enemy.OnTriggerEnter(Touch(lamp));
        Assert.False(enemy.blocked); // not until the move is over
        // Row -1 holds neither lamp nor enemy, so what changes here comes from the move ending and
        // not from anything being carried.
        Move(g, 0, -1, Dir("right"));
        Assert.True(enemy.blocked);
        Assert.Equal(Contenido.PuedeMoverse.no, foe.puede_moverse);
        Assert.Equal(1, Shots("tile_appear"));
        Assert.False(bark.SceneObject.ActiveSelf);

        // the line runs to the light while nothing moves
        Frame();
        // Point 1 of the line carries the lamp's position while the enemy is frozen and
        // Vector3.Zero once it is thawed; the later check reads it through this same reference.
        var line = foe.GetComponent<LineRenderer>()!;
        Assert.Equal(lamp.Transform.Position, line.GetPosition(1));

        enemy.OnTriggerExit(Touch(lamp));
        Move(g, 0, -1, Dir("right"));
        Assert.False(enemy.blocked);
        Assert.Equal(Contenido.PuedeMoverse.si, foe.puede_moverse);
        Assert.Equal(1, Shots("story_shard"));
        Assert.Equal(Vector3.Zero, line.GetPosition(1));

        // a second freeze: the bark is spent
        bark.SceneObject.SetActive(false);
        enemy.OnTriggerEnter(Touch(lamp));
        Move(g, 0, -1, Dir("right"));
        Assert.True(enemy.blocked);
        Assert.Equal(2, Shots("tile_appear"));
    }

    [Fact]
    public void A_light_in_and_out_within_one_move_leaves_the_enemy_as_it_was()
    {
        var (g, enemy, lamp, _) = LampRoom();
        enemy.OnTriggerEnter(Touch(lamp));
        enemy.OnTriggerExit(Touch(lamp));
        Move(g, 0, -1, Dir("right"));
        Assert.False(enemy.blocked);
        // The sum is zero only if both counts are, so neither the freezing nor the thawing sound
        // may have played.
        Assert.Equal(0, Shots("story_shard") + Shots("tile_appear"));
    }

    [Fact]
    public void Freezing_with_no_active_area_is_silent_but_still_freezes()
    {
        var (g, enemy, lamp, _) = LampRoom();
        // active_area is static, so it is cleared only after LampRoom has built the room with an
        // area in place.
        Area.active_area = null;
        enemy.OnTriggerEnter(Touch(lamp));
        // Runs the check directly instead of through a move. The enemy must still be blocked and
        // immovable; only the sound is left out.
        enemy.CheckView_areaCheckMode();
        Assert.True(enemy.blocked);
        Assert.Equal(Contenido.PuedeMoverse.no, enemy.myContenido!.puede_moverse);
        Assert.Equal(0, Shots("tile_appear"));
    }

    /// <summary>
    /// Puts an Animator on the content's first child, which must exist, and declares only the given
    /// triggers. The controller has one state and no transitions, so nothing consumes a trigger
    /// once it is set and IsTriggerSet can be read afterwards.
    /// </summary>
    private static Animator Attacks(Contenido c, params string[] triggers)
    {
        var ctrl = new AnimatorController("sword " + c.SceneObject.Name);
        foreach (var t in triggers) ctrl.AddParameter(t, AnimatorParameterType.Trigger);
        ctrl.AddState("Idle", new AnimationClip("idle").AddFrame("hero", 1f));
        ctrl.DefaultState = "Idle";
        var pivot = c.Transform.GetChild(0).SceneObject;
        var a = pivot.GetComponent<Animator>() ?? pivot.AddComponent<Animator>();
        a.Controller = ctrl;
        return a;
    }

    /// <summary>
    /// The controller declares all four and the test loops over all four, so an attack in a wrong
    /// direction is caught as well as a missing one.
    /// </summary>
    private static readonly string[] AllAttacks = { SwordBump.AttackRight, SwordBump.AttackLeft, SwordBump.AttackUp, SwordBump.AttackDown };

    /// <summary>
    /// In the hpAfter column 3 is the untouched starting value and 2 means one hit landed; -1 only
    /// fills the place in the case without EnemyHP, where it is not compared. The box has hit
    /// points but no enemy tag, which shows that the tag decides whether the sword attacks.
    /// </summary>
    [Theory]
    // what stands to the hero's right: an enemy with hit points, a plain box, nothing, an enemy without hit points
    [InlineData("enemy", true, "sword_attack_right", 2)]
    [InlineData("box", false, null, 3)]
    [InlineData("empty", false, null, 3)]
    [InlineData("no hp", true, "sword_attack_right", -1)]
    public void The_sword_attacks_only_an_enemy_and_the_hit_takes_one_point(string what, bool attacks, string? trigger, int hpAfter)
    {
        var g = Room("HB...", ".....");
        var target = g.Content(1, 0);
        if (what == "empty") target.EliminarContenido();
        if (what is "enemy" or "no hp") target.contenido_tag = EnemyHP.EnemyTag;
        // The emptied target gets its EnemyHP too, even though it has left its cell, so the test
        // can confirm that its 3 points stay untouched.
        var hp = what == "no hp" ? null : target.SceneObject.AddComponent<EnemyHP>();
        var sword = new SceneObject("Sword");
        sword.Transform.SetParent(g.Hero!.Transform, keepWorld: false);
        var bump = sword.AddComponent<SwordBump>();
        var animator = Attacks(g.Hero, AllAttacks);
        Frame();
        g.Line.last_input_direction = Dir("right");
        bump.Bump();
        // When trigger is null the comparison is false for each name, so none of the four may be
        // set.
        foreach (var t in AllAttacks) Assert.Equal(t == trigger, animator.IsTriggerSet(t));
        Assert.Equal(attacks, bump.current_bumpee.IsAlive() && bump.current_bumpee!.contenido_tag == EnemyHP.EnemyTag);
        // Bump only picks the target and sets off the attack; the point is taken in OnHit, called
        // by hand here. OnHit also has to accept a target that is no enemy, and it leaves
        // current_bumpee null in all four cases.
        bump.OnHit();
        Assert.Null(bump.current_bumpee);
        if (hp != null) Assert.Equal(hpAfter, hp.hp);
    }

    [Fact]
    public void Three_hits_burst_an_enemy_out_of_play_with_its_sound_and_a_bump_into_nothing_does_nothing()
    {
        var g = Room("HB...", ".....");
        var foe = g.Content(1, 0);
        foe.contenido_tag = EnemyHP.EnemyTag;
        foe.SceneObject.AddComponent<EnemyHP>();
        var listener = g.Hero!.SceneObject.AddComponent<SwordBumpListener>();
        listener.destroySFX = AudioController.Sfx("story_shard");
        var animator = Attacks(g.Hero, SwordBumpListener.AttackTrigger);
        Frame();
        // The hero stands in the top row, so there is no cell above her and the bump finds nothing
        // to attack.
        g.Line.last_input_direction = Dir("up");
        listener.OnBumper();
        Assert.False(animator.IsTriggerSet(SwordBumpListener.AttackTrigger));
        g.Line.last_input_direction = Dir("right");
        // Points go 3, 2, 1, 0. The enemy is checked to be active before each hit, so only the
        // third may switch it off, empty its cell and play the sound.
        for (int k = 0; k < 3; k++)
        {
            Assert.True(foe.SceneObject.ActiveSelf);
            listener.OnBumper();
        }
        Assert.True(animator.IsTriggerSet(SwordBumpListener.AttackTrigger));
        Assert.False(foe.SceneObject.ActiveSelf);
        Assert.Null(g[1, 0].myContenido);
        Assert.Equal(1, Shots("story_shard"));
    }
}
