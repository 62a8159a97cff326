using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;

namespace Tavorine.Level.Creatures;

/// <summary>A net that catches the fireflies it sweeps through while its line moves, and lets them go when it runs into something.</summary>
public sealed class NetCatchFly : Component, ITriggerReceiver
{
    public Contenido? myContenido;
    public List<Fly> flies = new();

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    public void OnTriggerEnter(TriggerContact other)
    {
        var fly = other.SceneObject.GetComponent<Fly>() ?? other.AttachedBody.GetComponent<Fly>();
        if (fly != null) Catch(fly);
    }

    public void OnTriggerExit(TriggerContact other) { }

    /// <summary>A firefly in the net's reach: caught only while the net's line is moving.</summary>
    public void Catch(Fly fly)
    {
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (!cell.IsAlive() || !cell.on_movement_list || flies.Contains(fly)) return;
        flies.Add(fly);
        fly.Transform.SetParent(Transform, keepWorld: true);
        fly.SceneObject.SetActive(false);
        Log.Info($"{SceneObject.Name} catches {fly.SceneObject.Name}.", this);
    }

    /// <summary>The net ran into something: the flies go free in its room, last caught first.</summary>
    public void OnBumper()
    {
        var area = myContenido.IsAlive() && myContenido.mySlot.IsAlive() ? myContenido.mySlot.GetArea() : Shell.Flow.Area.active_area;
        for (int i = flies.Count - 1; i >= 0; i--)
        {
            var fly = flies[i];
            if (!fly.IsAlive()) continue;
            fly.Transform.SetParent(area.IsAlive() ? area.other : null, keepWorld: true);
            fly.current_area = area;
            fly.SceneObject.SetActive(true);
        }
        flies.Clear();
    }
}
