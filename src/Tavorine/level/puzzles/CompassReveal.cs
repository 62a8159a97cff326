using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A hidden reveal spot of a room. When the compass is pushed onto it, the spot switches itself off and, once the
/// push is over, the needle snaps to it and the contents of <see cref="targets"/> fly into the compass and vanish;
/// then <see cref="OnReveal"/> runs and <see cref="contenido_to_place"/> takes its cell. The hero and her
/// companion are never cleared.
/// </summary>
public sealed class CompassReveal : Component, ITriggerReceiver
{
    public ParticleEmitter? cleaner_particles;
    public Slot?[] targets = Array.Empty<Slot?>();
    public Contenido? contenido_to_place;
    public SoundEventRef sfx_one_tile, sfx_multiple_tiles;
    public bool done;
    public EventList OnReveal = new();

    public void OnTriggerEnter(TriggerContact other)
    {
        if (targets.Length == 0 || done) return;
        var compass = other.SceneObject.GetComponent<Contenido>();
        if (compass == null || compass.contenido_tag != CompassArrow.CompassTag) return;
        done = true;
        SceneObject.SetActive(false);
        Component host = GameMasterManager.instance.IsAlive() ? GameMasterManager.instance : SlotLine.instance.IsAlive() ? SlotLine.instance : compass;
        host.StartRoutine(Reveal(compass));
    }

    public void OnTriggerExit(TriggerContact other) { }

    private IEnumerator Reveal(Contenido cleaner)
    {
        while (SlotLine.instance.IsAlive() && SlotLine.instance.on_movement) yield return null;
        Log.Info($"'{SceneObject.Path}': the compass reveals {targets.Length} cell(s).", this);
        var needle = cleaner_particles.IsAlive() ? cleaner_particles.Transform.Parent?.SceneObject.GetComponent<CompassArrow>() : null;
        if (needle == null && cleaner.IsAlive()) needle = cleaner.GetComponentInChildren<CompassArrow>();
        if (needle.IsAlive())
        {
            needle.target = this;
            needle.FastForward();
        }
        var dust = cleaner_particles.IsAlive() ? cleaner_particles : needle.IsAlive() ? needle.GetComponentInChildren<ParticleEmitter>() : null;
        if (dust.IsAlive()) dust.Play();
        PuzzleSound.Play(targets.Length == 1 ? sfx_one_tile : sfx_multiple_tiles, this);

        var cleared = new List<Contenido>();
        float longest = 0f;
        var at = cleaner.IsAlive() ? cleaner.Transform.Position : Transform.Position;
        foreach (var cell in targets)
        {
            if (!cell.IsAlive() || !cell.myContenido.IsAlive()) continue;
            var c = cell.myContenido;
            if (Spared(c)) continue;
            float d = GameRandom.Range(0.125f, 0.25f);
            longest = MathF.Max(longest, d);
            c.MoverContinuo(at, d, false, false);
            var look = c.renderer_parent.IsAlive() ? c.renderer_parent : c.Transform.ChildCount > 0 ? c.Transform.GetChild(0) : c.Transform;
            Tweens.Kill(look);
            Tweens.Scale(look, 0f, d);
            cleared.Add(c);
        }
        if (longest > 0f) yield return new WaitSeconds(longest);
        foreach (var c in cleared)
        {
            if (!c.IsAlive()) continue;
            var explode = c.GetComponentInChildren<ExplodeStatic>(includeInactive: true);
            // a content without the clearing effect just leaves play
            if (explode != null) explode.EndExplode();
            else c.EliminarContenido();
        }
        OnReveal?.Invoke();
        if (contenido_to_place.IsAlive())
        {
            contenido_to_place.SceneObject.SetActive(true);
            contenido_to_place.PlaceHere();
        }
    }

    // the hero, whoever she is driving, and her companion stay
    private static bool Spared(Contenido c)
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && (c == line.mainObj || c == line.defaultObj)) return true;
        return c.contenido_tag == "viz" || c.GetComponent<TavorineFollow>() != null;
    }
}
