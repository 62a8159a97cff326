/*
 * Checks camera noise and the shake helper that drives its gain. The noise shifts only the shown
 * position, while the virtual camera's raw position stays put, so the difference between the two
 * is the noise itself. CameraShake writes AmplitudeGain on a CameraNoise: one on its own object,
 * or the live camera's when it sits with the brain. The shake tests read that gain after a counted
 * number of 0.125 s frames, which makes each expected fade an exact fraction.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;

namespace Engine.Tests.CameraRig;

public class NoiseAndShakeTests : CameraRigTest
{
    /// <summary>
    /// The camera follows nothing and stays at (3, 2), so movement in the picture can only come
    /// from the noise.
    /// </summary>
    private (VirtualCamera Cam, CameraNoise Noise) NoisyCamera(float amplitude, float frequency = 1f, string name = "Noisy", int priority = 10)
    {
        var v = Vcam(name, priority, x: 3, y: 2);
        var n = v.SceneObject.AddComponent<CameraNoise>();
        n.AmplitudeGain = amplitude;
        n.FrequencyGain = frequency;
        return (v, n);
    }

    /// <summary>
    /// RawPosition is the position before noise is added, so this holds only while the given camera
    /// is live and no blend is running.
    /// </summary>
    private Vector2 ShakeOffset(VirtualCamera v) => Shown - new Vector2(v.State.RawPosition.X, v.State.RawPosition.Y);

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, 6f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 3f)]
    [InlineData(1f, 0.2f)]
    public void Noise_stays_within_the_gain_times_the_profiles_reach_and_is_zero_at_zero_amplitude(float amplitude, float frequency)
    {
        var (v, noise) = NoisyCamera(amplitude, frequency);
        var reach = NoiseProfile.CreateDefault().Reach;
        float maxX = 0f, maxY = 0f;
        // Ten seconds at 60 frames a second, long enough for even the slowest case, frequency 0.2,
        // to show a fair part of its swing.
        for (int i = 0; i < 600; i++)
        {
            Frame(1f / 60f);
            var o = ShakeOffset(v);
            Assert.True(Vector2.Distance(noise.Offset, o) < 1e-4f, $"frame {i}: shown offset {o}, noise {noise.Offset}");
            maxX = MathF.Max(maxX, MathF.Abs(o.X));
            maxY = MathF.Max(maxY, MathF.Abs(o.Y));
        }
        Assert.InRange(maxX, 0f, amplitude * reach.X + 1e-4f);
        Assert.InRange(maxY, 0f, amplitude * reach.Y + 1e-4f);
        if (amplitude == 0f) Assert.Equal(Vector2.Zero, new Vector2(maxX, maxY));
        else Assert.True(maxX > 0.3f * amplitude * reach.X && maxY > 0.3f * amplitude * reach.Y, $"barely shakes: {maxX}, {maxY}");
        Assert.Equal(new Vector3(3, 2, -10), v.State.RawPosition); // the raw position never drifts
    }

    [Fact]
    public void Noise_replays_from_the_same_seed_and_differs_for_another()
    {
        List<Vector2> Run(int seed)
        {
            // Seeding comes before the camera is made, so whatever the noise draws from GameRandom
            // starts from the same state in both runs.
            GameRandom.Seed(seed);
            var (v, _) = NoisyCamera(1f, name: "Noisy" + seed, priority: 100 + seed);
            var offsets = new List<Vector2>();
            for (int i = 0; i < 30; i++)
            {
                Frame(1f / 60f);
                offsets.Add(ShakeOffset(v));
            }
            // Switched off so the next run's camera is the one shown, also when it has the same
            // priority.
            v.SceneObject.SetActive(false);
            return offsets;
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void A_timed_shake_decays_to_nothing_over_its_duration_and_ends()
    {
        var (v, noise) = NoisyCamera(0f);
        var shake = v.SceneObject.AddComponent<CameraShake>();
        Frame(Dt);

        // The gain is set at once, without waiting for a frame, then scales with the time left:
        // after one of four frames 2 * 0.375 / 0.5 = 1.5.
        shake.Shake(2f, 0.5f);
        Assert.Equal(2f, noise.AmplitudeGain);
        Assert.True(shake.IsShaking);
        var amplitudes = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Frame(Dt);
            amplitudes.Add(noise.AmplitudeGain);
        }
        Assert.Equal(new[] { 1.5f, 1f, 0.5f, 0f }, amplitudes);
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, shake.TimeLeft);
        AssertShown(3, 2);

        noise.AmplitudeGain = 0.25f; // idle, the helper leaves the gain to others
        Frames(5, Dt);
        Assert.Equal(0.25f, noise.AmplitudeGain);
    }

    /// <summary>
    /// NaN has its own case because every ordered comparison with it is false, so a check for "zero
    /// or less" alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_shake_without_a_positive_duration_is_ignored_so_it_never_shakes_for_ever(float duration)
    {
        var (v, noise) = NoisyCamera(0f);
        var shake = v.SceneObject.AddComponent<CameraShake>();
        Frame(Dt);

        shake.Shake(2f, duration);
        Assert.False(shake.IsShaking);
        Frames(3, Dt);
        Assert.Equal(0f, noise.AmplitudeGain);
        AssertShown(3, 2);

        shake.Shake(1f, 1f);
        Frame(Dt);
        shake.Shake(5f, duration); // leaves the running shake alone
        Frame(Dt);
        // Two of the eight frames of the one-second shake have passed, so the gain is 0.75. Had
        // the ignored call taken over, it would have started from 5.
        Assert.Equal(0.75f, noise.AmplitudeGain, 4);
        Frames(6, Dt);
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    [Fact]
    public void A_held_shake_lasts_until_faded_out_and_fades_linearly()
    {
        var (v, noise) = NoisyCamera(0f);
        var shake = v.SceneObject.AddComponent<CameraShake>();
        Frame(Dt);
        shake.Hold(3f);
        // Two seconds without any decay show that a held shake has no end of its own.
        Frames(16, Dt);
        Assert.True(shake.IsEndless);
        Assert.Equal(3f, noise.AmplitudeGain);

        shake.FadeOut(1f);
        Frames(4, Dt);
        // Four of eight frames are half the fade, so half of 3 is left.
        Assert.Equal(1.5f, noise.AmplitudeGain, 4);
        Frames(4, Dt);
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, noise.AmplitudeGain);

        shake.Hold(3f);
        // A fade of zero length ends the shake within the call; no frame runs before the checks.
        shake.FadeOut(0f);
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, noise.AmplitudeGain);
    }

    [Fact]
    public void A_shake_on_the_brain_follows_the_live_camera_and_gives_back_the_gain_it_leaves()
    {
        var (a, noiseA) = NoisyCamera(0f, name: "A");
        var shake = Brain.SceneObject.AddComponent<CameraShake>();
        Frame(Dt);
        shake.Hold(2f);
        Frame(Dt);
        Assert.Equal(2f, noiseA.AmplitudeGain);

        // B outranks A and becomes the live camera, so the shake has to return A's gain to 0 and
        // raise B's instead.
        var (_, noiseB) = NoisyCamera(0f, name: "B", priority: 20);
        Frames(2, Dt);
        Assert.Equal(0f, noiseA.AmplitudeGain);
        Assert.Equal(2f, noiseB.AmplitudeGain);

        shake.Enabled = false; // switched off mid-shake: no gain is left behind
        // Read before any frame runs: disabling the component itself gives the gain back.
        Assert.Equal(0f, noiseB.AmplitudeGain);
        Frames(3, Dt);
        Assert.Equal(0f, noiseB.AmplitudeGain);
        Assert.Same(a, VirtualCameraRegistry.Current!.Cameras[0]);
    }
}
