/*
 * Runs a regrowth puzzle driven by the SlotLine end-of-pass event. Each EndPass recounts the
 * standing hairs and compares that with enable_count from the pass before: no hair left frees the
 * animal, the same number runs current_count down, and a different number sets it back to
 * max_count. ShowIndicators draws that countdown on the cut hairs, and GrowBack ends it. SetUp
 * must come before all of this, so the first frame, EndPass and DiscreteComplete each call it and
 * _started lets it run once. After FreeAnimal the component ignores further passes.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Presentation;

namespace Tavorine.Level.Creatures;

/// <summary>
/// An animal hidden under hair contents. A cut hair's object is switched off; while some are cut and the hero
/// cuts no more, the cut hairs grow back over four of her moves. Cutting the last one frees the animal.
/// </summary>
public sealed class HairRegen : Component
{
    public const int max_count = 4;
    public static readonly Color IndicatorTint = new(0.75f, 0.75f, 0.75f, 1f);

    public Sprite? sprite_regen;
    public SceneObject[] regen_transforms = Array.Empty<SceneObject>();
    /// <summary>
    /// Unchanged passes left before the cut hairs return, from max_count down to 0.
    /// </summary>
    public int current_count = max_count;
    /// <summary>
    /// Standing hairs at the last count; the next pass compares with it to tell whether the number
    /// changed.
    /// </summary>
    public int enable_count;
    public Contenido[] hairs = Array.Empty<Contenido>();
    public EventList OnHairCut = new();
    public SceneObject? eyes;
    /// <summary>
    /// The hair object the eyes sit on, or null while no hair stands.
    /// </summary>
    public SceneObject? hair_eyes;
    public SpriteRenderer? eyes_renderer;
    public SoundEventRef hair_grow1;
    public SoundEventRef hair_grow2;
    public SoundEventRef hair_grow3;
    public SoundEventRef hair_back;
    public SoundEventRef hair_cut_complete;
    public ReturnContenidoChild? animal_parent;
    public SceneObject? hair_growth_particles;

    private SlotLine.MovementEnd? _onEnd;
    private bool _started;
    private bool _freed;
    private Vector3 _lastCut;
    /// <summary>
    /// Whether each hair stood at the last look, by index in hairs, so that NoteLastCut can spot
    /// the one that has just gone.
    /// </summary>
    private bool[] _up = Array.Empty<bool>();

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame() => SetUp();

    // looks and the eyes' hair are drawn from the looks stream: the hidden animal shifts no other seeded draw
    private void SetUp()
    {
        if (_started) return;
        _started = true;
        enable_count = hairs.Length;
        _lastCut = Transform.Position;
        // A hair that is not alive gets no indicator and leaves a null here, which the later loops
        // skip.
        regen_transforms = new SceneObject[hairs.Length];
        _up = new bool[hairs.Length];
        for (int i = 0; i < hairs.Length; i++) _up[i] = !IsCut(hairs[i]);
        for (int i = 0; i < hairs.Length; i++)
        {
            var hair = hairs[i];
            if (!hair.IsAlive()) continue;
            if (hair.Transform.ChildCount > 0) hair.Transform.GetChild(0).LocalRotation = GameRandom.LookRange(0f, 359f);
            var o = new SceneObject("hair no" + i);
            o.Transform.SetParent(Transform, keepWorld: false);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite_regen;
            r.SortingOrder = -1;
            r.Color = IndicatorTint;
            var p = hair.Transform.Position;
            o.Transform.Position = new Vector3(p.X, p.Y, p.Z - 0.1f);
            o.Transform.Rotation = GameRandom.LookRange(0f, 360f);
            // Scale zero keeps the indicator out of view until ShowIndicators grows it.
            o.Transform.LocalScale = Vector3.Zero;
            regen_transforms[i] = o;
        }
        if (eyes != null)
        {
            eyes_renderer = eyes.Transform.ChildCount > 0 ? eyes.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;
            PutEyes(quiet: true);
        }
    }

    /// <summary>
    /// A destroyed hair counts as cut too. ActiveSelf looks at the hair's own switch, so switching
    /// off a parent does not make it cut.
    /// </summary>
    private static bool IsCut(Contenido? hair) => !hair.IsAlive() || !hair!.SceneObject.ActiveSelf;

    private int CountUncut()
    {
        int n = 0;
        foreach (var h in hairs)
            if (!IsCut(h)) n++;
        return n;
    }

    public void EndPass()
    {
        if (_freed) return;
        // The event may arrive before the first frame, when enable_count and the arrays are not
        // filled yet.
        SetUp();
        int previous = enable_count;
        enable_count = CountUncut();
        NoteLastCut();
        // The eyes move only when their own hair is cut. If it was the last one they are switched
        // off but keep their position, which FreeAnimal reads below.
        if (eyes != null && hair_eyes != null && !hair_eyes.ActiveSelf) PutEyes(quiet: false);

        // With all hairs standing there is nothing to count down. An empty hairs array also leaves
        // here, so it does not reach FreeAnimal.
        if (enable_count == hairs.Length) return;
        if (enable_count == 0)
        {
            FreeAnimal();
            return;
        }
        if (enable_count == previous)
        {
            // A cut sets the count to 4; the next four unchanged passes give 3, 2, 1 and 0, and
            // the hairs return on the fourth.
            current_count = Math.Clamp(current_count - 1, 0, max_count);
            if (current_count == 0)
            {
                GrowBack();
                return;
            }
        }
        else current_count = max_count;
        ShowIndicators();
    }

    // the animal comes out where the last hair was cut when it has no eyes to come out under
    private void NoteLastCut()
    {
        for (int i = 0; i < hairs.Length && i < _up.Length; i++)
        {
            bool up = !IsCut(hairs[i]);
            // A destroyed hair has no position to read, so the previous one stays. If several were
            // cut in one pass, the highest index wins.
            if (_up[i] && !up && hairs[i].IsAlive()) _lastCut = hairs[i].Transform.Position;
            _up[i] = up;
        }
    }

    private void ShowIndicators()
    {
        for (int i = 0; i < hairs.Length && i < regen_transforms.Length; i++)
        {
            var ind = regen_transforms[i];
            if (!IsCut(hairs[i]) || ind == null) continue;
            Tweens.Kill(ind.Transform);
            if (current_count < max_count)
            {
                var step = current_count switch { 3 => hair_grow1, 2 => hair_grow2, 1 => hair_grow3, _ => default };
                Play(step);
                // Counts 3, 2 and 1 give scales 0.25, 0.5 and 0.75; at 0 GrowBack has already
                // taken over.
                float s = 1f - current_count * 0.25f;
                Tweens.Scale(ind.Transform, new Vector3(s, s, 1f), 0.25f).SetEase(Ease.OutBack);
                if (hair_growth_particles != null) SceneObject.Instantiate(hair_growth_particles, ind.Transform.Position, 0f, null);
            }
            else if (ind.Transform.LocalScale.X != 0f)
                Tweens.Scale(ind.Transform, Vector3.Zero, 0.125f).SetEase(Ease.InBack);
        }
    }

    /// <summary>The cut hairs come back; whatever stands on a hair's cell goes to the nearest free cell first.</summary>
    private void GrowBack()
    {
        for (int i = 0; i < hairs.Length; i++)
        {
            var hair = hairs[i];
            if (!hair.IsAlive() || !IsCut(hair)) continue;
            var cell = SlotUtils.GetSlotAnyZ(hair.Transform.Position);
            // Only a live, switched-on content has to make way.
            var occupant = cell != null && cell.myContenido.IsAlive() && cell.myContenido!.SceneObject.ActiveSelf ? cell.myContenido : null;
            if (occupant != null)
            {
                var free = SlotUtils.GetFreeSlotAroundPos(hair.Transform.Position, null);
                // nowhere to put what stands there: this hair waits for the next round
                if (free == null) continue;
                // The occupant must leave before PlaceHere below puts the hair on this cell.
                free.AsignarContenido(occupant);
                occupant.BigBounce();
            }
            hair.PlaceHere();
            hair.SmallBounce();
        }
        foreach (var ind in regen_transforms)
        {
            if (ind == null) continue;
            Tweens.Kill(ind.Transform);
            ind.Transform.LocalScale = Vector3.Zero;
        }
        Play(hair_back);
        current_count = max_count;
        // Recount after the regrowth, or the next pass would take the returned hairs for a change.
        // If one of five had to wait, this gives 4, and four more unchanged passes bring its next
        // try.
        enable_count = CountUncut();
        // Marks the returned hairs as standing, so that cutting them again updates _lastCut.
        NoteLastCut();
        if (eyes != null && (hair_eyes == null || !hair_eyes.ActiveSelf)) PutEyes(quiet: false);
    }

    private void PutEyes(bool quiet)
    {
        if (eyes == null) return;
        int candidates = CountUncut();
        if (candidates == 0)
        {
            if (!quiet && eyes_renderer != null) Tweens.Kill(eyes_renderer);
            eyes.SetActive(false);
            hair_eyes = null;
            return;
        }
        int pick = GameRandom.LookRange(0, candidates);
        Contenido? chosen = null;
        foreach (var h in hairs)
        {
            if (IsCut(h)) continue;
            // pick counts down over standing hairs only: with hairs 0, 3 and 5 up, a pick of 2
            // chooses hair 5.
            if (pick-- == 0) { chosen = h; break; }
        }
        if (chosen == null) return;
        hair_eyes = chosen.SceneObject;
        if (!eyes.ActiveSelf) eyes.SetActive(true);
        eyes.Transform.Position = chosen.Transform.Position;
        var look = chosen.Transform.ChildCount > 0 ? chosen.Transform.GetChild(0) : chosen.Transform;
        // Parented with its world position kept, the eyes follow the hair's look and vanish when
        // the hair is switched off.
        eyes.Transform.SetParent(look, keepWorld: true);
        if (quiet || eyes_renderer == null) return;
        Tweens.Kill(eyes_renderer);
        eyes_renderer.Color = new Color(1f, 1f, 1f, 0f);
        float d = SlotLine.instance.IsAlive() ? SlotLine.instance.duracionTraslado : SlotLine.duracion_traslado_default;
        RenderTweens.Fade(eyes_renderer, 1f, d * 5f);
    }

    /// <summary>Cuts every hair at once and frees the animal.</summary>
    public void DiscreteComplete()
    {
        SetUp();
        foreach (var h in hairs)
            if (!IsCut(h))
            {
                // No pass runs between these cuts, so the position is noted here; the last
                // standing hair in the array decides it.
                _lastCut = h.Transform.Position;
                h.DiscreteCombination();
            }
        enable_count = 0;
        FreeAnimal();
    }

    private void FreeAnimal()
    {
        if (_freed) return;
        // Set before the event, so a listener that calls DiscreteComplete cannot free the animal
        // twice.
        _freed = true;
        OnHairCut.Invoke();
        var animal = animal_parent.IsAlive() ? animal_parent.GetContenido() : null;
        if (animal.IsAlive())
        {
            // the eyes sat on a hair that is gone now; without eyes it comes out where the last hair was cut
            animal!.Transform.Position = eyes != null ? eyes.Transform.Position : _lastCut;
            animal.PlaceHere();
            animal.BigBounce();
        }
        Play(hair_cut_complete);
        // Comes last because it also runs OnDisable, which drops the pass subscription.
        SceneObject.SetActive(false);
    }

    private static void Play(SoundEventRef e)
    {
        if (e.IsEmpty) return;
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(e);
    }
}
