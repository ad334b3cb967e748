/*
 * Runs particle systems for short, known times and compares counts, positions, sizes and colours
 * with hand-worked values. MakeSystem places a system with a fixed seed; a test then sets its
 * options, emits, and moves time on either through the host's frames or through Simulate. The
 * tests also guard two promises to the rest of a game: an emission in play allocates no memory,
 * and it takes no numbers from GameRandom.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem MakeSystem(Vector3 at)
    {
        var so = new SceneObject("particles");
        so.transform.position = at;
        var ps = so.AddComponent<ParticleSystem>();
        // A fixed seed makes each run draw the same numbers.
        ps.randomSeed = 12345;
        return ps;
    }

    [Fact]
    public void Particles_fall_under_gravity_and_die_at_the_end_of_their_life()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var ps = MakeSystem(new Vector3(0, 10, 0));
        ps.main.startSpeed = 0f;
        ps.main.gravityModifier = 1f;
        ps.main.startLifetime = 1.5f;
        // With no start speed and no radius, every particle begins exactly at the system's
        // position and only gravity moves it.
        ps.shape.radius = 0f;
        ps.Emit(5);
        Assert.Equal(5, ps.particleCount);

        host.RunSeconds(1f);
        Assert.Equal(5, ps.particleCount);
        // Half of g t² for one second, give or take the frame steps.
        Assert.InRange(ps.positions[0].Y, 10f - 4.905f - 0.1f, 10f - 4.905f + 0.1f);

        // This brings the age to 1.6 seconds, past the lifetime of 1.5.
        host.RunSeconds(0.6f);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_configured_systems_first_burst_in_play_allocates_nothing()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var ps = MakeSystem(Vector3.Zero);
        ps.main.maxParticles = 800; // configured after it was added, as effects are built
        ps.main.playOnAwake = false;
        var other = MakeSystem(Vector3.Zero);
        // These frames pass before the measurement, so set-up work done in them is not charged to
        // the emission.
        host.RunFrames(2);
        other.Emit(Vector3.One, 10); // the code path itself warmed on another system
        long before = GC.GetAllocatedBytesForCurrentThread();
        // 500 stays below the limit of 800, so the whole burst must fit in storage that already
        // exists.
        ps.Emit(Vector3.One, 500);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(500, ps.particleCount);
    }

    [Fact]
    public void Size_and_colour_run_over_the_lifetime()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var ps = MakeSystem(Vector3.Zero);
        ps.main.startLifetime = 1f;
        ps.main.startSize = 2f;
        ps.main.sizeAtBirth = 1f;
        ps.main.sizeAtDeath = 0f;
        ps.main.startColor = new Color(1f, 0.5f, 0f, 1f);
        ps.main.colorAtDeath = Color.clear;
        ps.Emit(1);
        Assert.Equal(2f, ps.sizes[0]);
        ps.Simulate(0.5f);
        // Halfway through life the size factor is halfway from 1 to 0, and 0.5 x the start size of
        // 2 is 1. The colour, halfway to clear, has half of each channel.
        Assert.Equal(1f, ps.sizes[0], 4);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f).ToString(), ps.colors[0].ToString());
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 5f)]
    public void World_particles_stay_behind_when_the_system_moves(ParticleSimulationSpace space, float expectedX)
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var ps = MakeSystem(Vector3.Zero);
        ps.main.simulationSpace = space;
        ps.main.startSpeed = 0f;
        ps.shape.radius = 0f;
        ps.Emit(1);
        ps.transform.position = new Vector3(5, 0, 0);
        host.Frame();
        // Positions are reported in world space in both modes: a local particle is carried along
        // to x = 5, a world one keeps the 0 where it was born.
        Assert.Equal(expectedX, ps.positions[0].X, 4);
    }

    [Fact]
    public void Playing_emits_at_its_rate_up_to_the_limit_and_a_short_cycle_ends()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var ps = MakeSystem(Vector3.Zero);
        // Longer than the run, so no particle dies and the count equals the number emitted.
        ps.main.startLifetime = 10f;
        ps.main.duration = 1f;
        ps.main.loop = false;
        ps.emission.rateOverTime = 30f;
        ps.emission.bursts = new[] { new ParticleBurst(0.5f, 7) };
        ps.Play();
        host.RunSeconds(2f);
        // One second at 30 per second gives 30, and the burst at half a second adds 7: 37, with
        // one either way for frame steps.
        Assert.InRange(ps.particleCount, 36, 38);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying, "still playing while its particles live");

        ps.main.maxParticles = 10;
        // The limit is now below the number alive, and the count still ends at exactly 10.
        ps.Emit(50);
        Assert.Equal(10, ps.particleCount);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Emitting_leaves_the_games_random_sequence_alone()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false, Seed = 7 });
        float first = GameRandom.Value;
        // Rewinds the sequence to the host's seed, so the next value must equal the first one
        // again unless the emission in between has drawn from it.
        GameRandom.InitState(7);
        var ps = MakeSystem(Vector3.Zero);
        ps.randomSeed = 0;
        // A range makes each particle need a random speed, so the emission really does use random
        // numbers.
        ps.main.startSpeed = new ParticleRange(1f, 3f);
        ps.Emit(100);
        Assert.Equal(first, GameRandom.Value);
    }

    [Fact]
    public void Clones_get_their_own_particles_and_settings()
    {
        using var host = new EngineHost(new EngineHostOptions { LogToConsole = false });
        var ps = MakeSystem(Vector3.Zero);
        ps.Emit(3);
        var copy = EngineObject.Instantiate(ps)!;
        Assert.Equal(0, copy.particleCount);
        copy.main.startSize = 9f;
        // The original keeps its default of 0.1, so the settings object was copied and not shared.
        Assert.Equal(0.1f, ps.main.startSize.min);
    }
}
