using Engine.Core;

namespace Engine.Tests.Animation;

/// <summary>Records the clip events it receives, in order.</summary>
public class ClipEventReceiver : Component
{
    // one journal per host, so tests on other threads keep their own
    private static readonly HostLocal<List<string>> _calls = new();
    public static List<string> Calls => _calls.Value;

    public void Swing() => Calls.Add("Swing");
    public void OnHit() => Calls.Add("OnHit");
    public void Say(string text) => Calls.Add($"Say({text})");
    public void Hit(int strength) => Calls.Add($"Hit({strength})");
    public void Interrupt() { Calls.Add("Interrupt"); GetComponent<Engine.Animation.Animator>()!.Play("Idle"); }
}
