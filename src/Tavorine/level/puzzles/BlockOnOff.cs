using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A group of spikes, each a content on its own cell (the group's children), that all flip between raised and
/// lowered every time the hero's line move starts in their room. A raised spike is an ordinary content; a lowered
/// one is out of the grid. Risen spikes show at once and take their cells at the end of the move; when such a cell
/// is taken by then, the move is undone.
/// </summary>
public sealed class BlockOnOff : Component
{
    public SoundEventRef sfx_on;
    public SoundEventRef sfx_off;
    public bool ignore_next;
    public Contenido?[] spikes = Array.Empty<Contenido?>();
    public ParticleEmitter?[] effects_appear = Array.Empty<ParticleEmitter?>();
    public ParticleEmitter?[] effects_disappear = Array.Empty<ParticleEmitter?>();
    public Area? myArea;
    public List<Contenido> check_end = new();

    private SlotLine.Movement? _onSetup;
    private SlotLine.MovementEnd? _onEnd;
    // the spikes that fell at the start of the move being undone, set down again once the hero is back
    private readonly List<Contenido> _fell = new();
    private bool _undoing;

    protected override void OnCreate()
    {
        int n = Transform.ChildCount;
        spikes = new Contenido?[n];
        effects_appear = new ParticleEmitter?[n];
        effects_disappear = new ParticleEmitter?[n];
        for (int i = 0; i < n; i++)
        {
            var child = Transform.GetChild(i);
            spikes[i] = child.SceneObject.GetComponent<Contenido>();
            effects_appear[i] = Effect(child, 1);
            effects_disappear[i] = Effect(child, 2);
        }
        // the particles keep playing while their spike is hidden
        foreach (var e in effects_appear) e?.Transform.SetParent(Transform, keepWorld: true);
        foreach (var e in effects_disappear) e?.Transform.SetParent(Transform, keepWorld: true);
        myArea = GetComponentInParent<Area>(includeInactive: true);
    }

    private static ParticleEmitter? Effect(Transform spike, int index) =>
        index < spike.ChildCount ? spike.GetChild(index).SceneObject.GetComponent<ParticleEmitter>() : null;

    protected override void OnEnable()
    {
        // a move that left the room switched the group off before its end pass could clear the mark
        if (!_undoing) ignore_next = false;
        SlotLine.OnBeforeLineSetup += _onSetup ??= CheckToEnable;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckToDisable;
    }

    protected override void OnDisable()
    {
        SlotLine.OnBeforeLineSetup -= _onSetup;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    private bool IsSpike(Contenido c) => Array.IndexOf(spikes, c) >= 0;

    /// <summary>The start of a move: from the hero's cell in <paramref name="dir"/>, decides whether the spikes flip.</summary>
    public void CheckToEnable(Vector3 dir)
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        var h = hero.IsAlive() ? hero.mySlot : null;
        if (!h.IsAlive()) return;
        var next = h.GetSlotLoop(dir);
        if (myArea != Area.active_area || next.GetArea() != myArea) ignore_next = true;
        else if (next == h)
        {
            ignore_next = true;
            return;
        }
        else
        {
            var c = next.myContenido;
            if (c.IsAlive() && !IsSpike(c) && c.puede_moverse == Contenido.PuedeMoverse.no) return;
        }
        if (ignore_next) return;

        check_end.Clear();
        _fell.Clear();
        for (int i = 0; i < spikes.Length; i++)
        {
            var spike = spikes[i];
            if (!spike.IsAlive()) continue;
            if (spike.SceneObject.ActiveSelf)
            {
                Fall(i);
                _fell.Add(spike);
            }
            else
            {
                spike.SceneObject.SetActive(true);
                check_end.Add(spike);
                effects_appear[i]?.Play();
                Play(sfx_on);
            }
        }
    }

    private void Fall(int i)
    {
        spikes[i]!.DisableObject();
        effects_disappear[i]?.Play();
        Play(sfx_off);
    }

    /// <summary>The end of the move: risen spikes take their cells, or the move is undone when one is taken.</summary>
    public void CheckToDisable()
    {
        if (ignore_next)
        {
            ignore_next = false;
            return;
        }
        foreach (var spike in check_end)
        {
            var cell = SlotUtils.GetSlotAnyZ(spike.Transform.Position);
            if (cell.IsAlive() && cell.myContenido.IsAlive() && cell.myContenido != spike)
            {
                Log.Info($"Spikes '{SceneObject.Path}': a spike rises under '{cell.myContenido!.SceneObject.Name}'; the move is undone.", this);
                StartRoutine(Undo());
                return;
            }
        }
        foreach (var spike in check_end) spike.PlaceHere();
        check_end.Clear();
        _fell.Clear();
    }

    /// <summary>Flips every spike at once, placing risen ones on their cells, unless this move is to be ignored.</summary>
    public void Toggle(Vector3 dir)
    {
        if (ignore_next)
        {
            ignore_next = false;
            return;
        }
        var line = SlotLine.instance;
        var h = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj.mySlot : null;
        if (h.IsAlive() && h.GetSlotLoop(dir) == h) return;
        for (int i = 0; i < spikes.Length; i++)
        {
            var spike = spikes[i];
            if (!spike.IsAlive()) continue;
            if (spike.SceneObject.ActiveSelf) Fall(i);
            else Rise(i);
        }
    }

    public void IgnoreNext(Vector3 dir) => ignore_next = true;

    private void Rise(int i)
    {
        var spike = spikes[i]!;
        spike.SceneObject.SetActive(true);
        spike.PlaceHere();
        effects_appear[i]?.Play();
        Play(sfx_on);
    }

    /// <summary>
    /// Undoes the move: the risen spikes drop first, the hero's line moves back, and only then do the spikes that
    /// fell take their cells again, so nothing that slid into their cells is shoved aside and the line comes back whole.
    /// </summary>
    private IEnumerator Undo()
    {
        var line = SlotLine.instance!;
        _undoing = true;
        ignore_next = true;
        line.AddMovementBlocker();
        var hero = line.mainObj;
        hero?.Highlight();
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.hurt_rewind);
        yield return new WaitSeconds(0.5f);

        for (int i = 0; i < spikes.Length; i++)
            if (spikes[i].IsAlive() && check_end.Contains(spikes[i]!)) Fall(i);
        check_end.Clear();

        if (hero.IsAlive() && hero.mySlot.IsAlive())
        {
            // the move back is judged by its own direction (one-way cells, doors), not the press that was undone
            var back = -line.last_completed_direction;
            line.last_input_direction = back;
            line.movement_blocked_this_frame = false;
            line.MoveInit(hero.mySlot, back, true);
            while (line.on_movement) yield return null;
        }
        // a move back that was refused never reached its end pass
        ignore_next = false;

        for (int i = 0; i < spikes.Length; i++)
            if (spikes[i].IsAlive() && _fell.Contains(spikes[i]!)) Rise(i);
        _fell.Clear();

        if (hero.IsAlive()) hero.BigBounce();
        _undoing = false;
        line.RemoveMovementBlocker();
    }

    private static void Play(SoundEventRef sound)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sound);
    }
}
