using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>A tunnel: the area music's parameter climbs to 1 while the hero is in it and falls back when she comes out the way she came.</summary>
public sealed class EnterExitTunnel : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";

    public Vector3 enter_direction;
    public string event_name = "";
    public float transition_mlt = 1f;
    public bool on_transition;
    public float target = 1f;
    public float current;

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!other.CompareTag(PlayerTag) || !(current < 1f)) return;
        on_transition = true;
        target = 1f;
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!other.Collider.IsAlive() || !other.CompareTag(PlayerTag) || !(current > 0f)) return;
        // walking on through the far end keeps the tunnel sound
        if (SlotLine.instance.IsAlive() && MathX.SameDirection(SlotLine.instance.last_input_direction, enter_direction)) return;
        on_transition = true;
        target = 0f;
    }

    protected override void OnFrame()
    {
        if (!on_transition) return;
        float step = EngineHost.Current.DeltaTime * transition_mlt;
        if (target == 1f)
        {
            if (current < 1f) current += step;
            else
            {
                current = 1f;
                on_transition = false;
            }
        }
        else
        {
            if (current > 0f) current -= step;
            else
            {
                current = 0f;
                on_transition = false;
            }
        }
        if (AudioController.instance.IsAlive()) AudioController.instance.ChangeCustomParameter(event_name, current);
    }
}
