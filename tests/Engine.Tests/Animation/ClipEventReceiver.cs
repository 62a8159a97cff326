using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>Records the clip events it receives, in order.</summary>
public class ClipEventReceiver : Component
{
    public static readonly List<string> Calls = new();

    public void Swing() => Calls.Add("Swing");
    public void OnHit() => Calls.Add("OnHit");
    public void Say(string text) => Calls.Add($"Say({text})");
    public void Hit(int strength) => Calls.Add($"Hit({strength})");
    public void Interrupt() { Calls.Add("Interrupt"); GetComponent<Engine.Animation.Animator>()!.Play("Idle"); }
}
