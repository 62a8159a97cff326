using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>
/// A decoration lying on a cell that vanishes for good, with particles and a fade, the first time its cell moves or
/// a content is placed on it.
/// </summary>
public sealed class DisappearOnTileMove : Component
{
    public const float FadeDuration = 0.5f;

    public int index;
    public SceneObject? particles_prefab;
    public SceneObject[] particles_pool = Array.Empty<SceneObject>();
    public EventList on_disappear = new();
    public Sprite[] sprite_pool = Array.Empty<Sprite>();
    public SoundEventRef sfx;
    public Slot? mySlot;
    public SpriteRenderer? sr;
    private bool is_done;
    /// <summary>Particles already in the scene, played in place (older rooms set these instead of templates).</summary>
    public ParticleEmitter? particles;

    private SlotLine.Movement? _onStart;
    private bool _listening;
    private bool _reportedPool;

    /// <summary>Whether it has vanished.</summary>
    public bool IsDone => is_done;

    protected override void OnFirstFrame()
    {
        mySlot ??= SlotUtils.GetSlotAnyZ(Transform.Position);
        if (mySlot.IsAlive()) mySlot.dtm = this;
    }

    protected override void OnEnable()
    {
        if (is_done) return;
        SlotLine.OnMovementStart += _onStart ??= MovementStart;
        _listening = true;
    }

    protected override void OnDisable() => StopListening();

    /// <summary>Authoring set-up: the cell under it, its drawer and a random look from the pool.</summary>
    public void SetUp()
    {
        mySlot = SlotUtils.GetSlotAnyZ(Transform.Position);
        sr = GetComponent<SpriteRenderer>();
        if (sprite_pool == null || sprite_pool.Length == 0)
        {
            // nothing to choose from: keep the look it has
            if (!_reportedPool)
            {
                _reportedPool = true;
                Log.Warning($"{Shell.Flow.Conditions.Describe(this)}: no sprites to choose a look from; it keeps its own.", this);
            }
            index = 0;
            return;
        }
        index = GameRandom.Range(0, sprite_pool.Length);
        if (sr != null) sr.Sprite = sprite_pool[index];
    }

    private void MovementStart(Vector3 direction)
    {
        if (mySlot.IsAlive() && mySlot.on_movement_list) Execute();
    }

    private void StopListening()
    {
        if (!_listening) return;
        SlotLine.OnMovementStart -= _onStart;
        _listening = false;
    }

    /// <summary>Makes the decoration vanish; only the first call acts.</summary>
    public void Execute()
    {
        if (is_done) return;
        is_done = true;
        StopListening();
        if (particles_prefab.IsAlive()) SceneObject.Instantiate(particles_prefab, Transform.Position).SetActive(true);
        else if (particles_pool is { Length: > 0 } pool && pool[Math.Clamp(index, 0, pool.Length - 1)] is { } p && p.IsAlive())
            SceneObject.Instantiate(p, Transform.Position).SetActive(true);
        else if (particles.IsAlive()) particles.Play();
        var r = sr ?? GetComponent<SpriteRenderer>();
        if (r != null) RenderTweens.Fade(r, 0f, FadeDuration).OnComplete(() => SceneObject.SetActive(false));
        else SceneObject.SetActive(false);
        AudioController.instance?.ExecuteOneShot(sfx);
        on_disappear?.Invoke();
    }
}
