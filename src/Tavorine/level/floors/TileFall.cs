using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Floors;

/// <summary>
/// A collapsing floor: when the hero (or her companion) walks into its zone, it holds the input until the move has
/// ended and then turns all its cells into holes at once, moving anything standing on them off first. Works once.
/// </summary>
public sealed class TileFall : Component, ITriggerReceiver
{
    public SoundEventRef tile_wreckage_sfx;
    public List<Slot?> fall_in_order = new();
    public SceneObject? dust_particles;
    public EventList AfterFall = new();

    private bool _pending;

    public bool Pending => _pending;

    protected override void OnCreate()
    {
        // contents carry no body of their own: the zone's body is what makes a sliding hero touch it
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        var c = other.SceneObject.GetComponent<Contenido>();
        if (c != null && (c.contenido_tag == Contenido.HeroTag || c.contenido_tag == "viz")) Execute();
    }

    public void OnTriggerExit(TriggerContact other) { }

    public void Execute()
    {
        // a second start while one waits (the zone entered twice in one move) would only collapse the same cells
        if (_pending || !IsActiveAndEnabled) return;
        StartRoutine(Fall());
    }

    private IEnumerator Fall()
    {
        _pending = true;
        var line = SlotLine.instance;
        line?.AddMovementBlocker();
        bool done = false;
        try
        {
            while (line.IsAlive() && line!.on_movement) yield return null;
            Log.Info($"Floor '{SceneObject.Path}' gives way.", this);
            foreach (var cell in fall_in_order) FloorCollapse.Collapse(cell, dust_particles);
            var audio = AudioController.instance;
            if (audio.IsAlive()) audio.ExecuteOneShot(tile_wreckage_sfx);
            AfterFall.Invoke();
            done = true;
        }
        finally
        {
            _pending = false;
            if (line.IsAlive()) line!.RemoveMovementBlocker();
        }
        if (done) SceneObject.SetActive(false);
    }
}
