using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>The host's allocation probe names the phase and the component that allocated in a frame.</summary>
public class AllocationProbeTests : HostTest
{
    private sealed class Quiet : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    private sealed class Spender : Component
    {
        public bool Spend;
        public object? Kept;
        protected override void OnAfterFrame() { if (Spend) Kept = new byte[256]; }
    }

    [Fact]
    public void A_frame_that_allocates_is_traced_to_its_phase_and_first_call_and_a_quiet_one_shows_nothing()
    {
        var quiet = new SceneObject("quiet").AddComponent<Quiet>();
        var spender = new SceneObject("spender").AddComponent<Spender>();
        Host.ProbeAllocations = true;
        Frames(30); // first frames and first runs of the code

        Frame();
        Assert.All(Enum.GetValues<FramePhase>(), p => Assert.Equal(0, Host.PhaseAllocated(p)));
        Assert.Null(Host.FirstAllocatingCall.Type);

        spender.Spend = true;
        Frame();
        Assert.True(Host.PhaseAllocated(FramePhase.AfterUpdate) >= 256);
        Assert.Equal(0, Host.PhaseAllocated(FramePhase.Update));
        Assert.Equal(typeof(Spender), Host.FirstAllocatingCall.Type);
        Assert.True(Host.FirstAllocatingCall.Bytes >= 256);

        // the next frame starts its count again
        spender.Spend = false;
        Frame();
        Assert.Equal(0, Host.PhaseAllocated(FramePhase.AfterUpdate));
        Assert.Null(Host.FirstAllocatingCall.Type);
        Assert.True(quiet.Frames > 30);
    }
}
