/*
 * Checks how a ParticleSystem emits, ages and ends, in frames of 0.1 seconds. MakeTrail sets up 20
 * particles a second that live for one second, so a steady effect holds 20 at a time. The tests
 * run the harness for some seconds, then compare IsEmitting, which ends with the emission, with
 * IsPlaying, which lasts until the last particle is gone.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Rendering;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Rendering;

[Collection(TestCollections.EngineState)]
public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(ParticleSystemTests).Assembly);

    public ParticleSystemTests() => harness.FrameSeconds = 0.1f;

    public void Dispose() => harness.Dispose();

    private ParticleSystem MakeTrail(bool looping = true)
    {
        var gameObject = new GameObject("trail");
        // Kept inactive while the fields are set, so that the effect first plays with these values
        // and not its defaults.
        gameObject.SetActive(false);
        var trail = gameObject.AddComponent<ParticleSystem>();
        trail.startLifetime = 1f;
        trail.emissionRate = 20f;
        trail.duration = 2f;
        trail.looping = looping;
        gameObject.SetActive(true);
        return trail;
    }

    [Fact]
    public void A_stopped_effect_stays_alive_while_its_last_particles_live_out_their_lifetime()
    {
        var trail = MakeTrail();
        harness.RunFor(3f);
        Assert.Equal(20, trail.ParticleCount);

        trail.Stop();
        Assert.False(trail.IsEmitting);
        harness.RunFor(0.5f);
        Assert.True(trail.IsPlaying);
        // Half a second without emission outlives the older half of the evenly spaced particles:
        // 20 less 10.
        Assert.Equal(10, trail.ParticleCount);

        harness.RunFor(0.5f);
        Assert.False(trail.IsPlaying);
        Assert.Equal(0, trail.ParticleCount);
    }

    /// <summary>
    /// Emission ends at 2 seconds and the last particle about one later, so the three times fall
    /// before, between and after those points.
    /// </summary>
    [Theory]
    [InlineData(1.5f, true, true)]
    [InlineData(2.5f, false, true)]
    [InlineData(3.5f, false, false)]
    public void An_effect_that_does_not_loop_emits_for_its_duration(float seconds, bool emitting, bool alive)
    {
        var trail = MakeTrail(looping: false);
        harness.RunFor(seconds);

        Assert.Equal((emitting, alive), (trail.IsEmitting, trail.IsPlaying));
    }

    [Fact]
    public void Disabling_an_effect_clears_it_and_enabling_it_plays_it_again()
    {
        var trail = MakeTrail();
        harness.RunFor(1f);
        trail.GameObject.SetActive(false);
        Assert.False(trail.IsPlaying);
        Assert.Equal(0, trail.ParticleCount);

        trail.GameObject.SetActive(true);
        Assert.True(trail.IsEmitting);
    }
}
