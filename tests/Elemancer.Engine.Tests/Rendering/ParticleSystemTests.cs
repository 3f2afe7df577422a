/*
 * Runs particle systems through whole world steps and checks spawning, ageing, stopping, freezing,
 * the particle cap and memory use. A default step is about 1/60 s, which the counts rely on: 30
 * steps are roughly half a second. OneShot builds the single-burst system that several tests
 * adjust before their first step, and the others configure a continuous emitter themselves.
 */
using System.Numerics;

using Elemancer.Engine.Rendering;

namespace Elemancer.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// With the rate at zero and looping off, the burst at time 0 is the only automatic source, so
    /// the particle count is exact.
    /// </summary>
    static ParticleSystem OneShot(TestWorld t, int count = 30, float lifetime = 0.5f)
    {
        ParticleSystem ps = t.World.CreateObject("burst").AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.Bursts = [new Burst(0f, count)];
        ps.StartLifetime = lifetime;
        return ps;
    }

    [Fact]
    public void One_shot_burst_spawns_its_count_and_dies_after_its_lifetime()
    {
        var t = new TestWorld();
        ParticleSystem ps = OneShot(t);
        ps.StopAction = StopAction.Destroy;
        t.Step();
        Assert.Equal(30, ps.ParticleCount);

        // The burst has now lived through 30 steps, just within its 0.5 s lifetime; the two steps
        // after that carry it past the end.
        t.Step(29);
        Assert.Equal(30, ps.ParticleCount);
        t.Step(2);
        Assert.Equal(0, ps.ParticleCount);
        // No particle is left, yet the system is not done, because its 1 s cycle is still running.
        Assert.False(ps.IsDone);

        // The cycle ends at 1 s; then nothing is left and the stop action removes the object.
        t.Step(30);
        Assert.True(ps.IsDone);
        Assert.True(ps.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Particles_fall_fade_and_shrink_over_their_life()
    {
        var t = new TestWorld();
        ParticleSystem ps = OneShot(t, 10, 1f);
        ps.GravityModifier = 1f;
        // Zero speed and zero radius leave gravity as the only thing that moves a particle from
        // its start at height 10.
        ps.StartSpeed = 0f;
        ps.ShapeRadius = 0f;
        ps.SimulationSpace = SimulationSpace.World;
        ps.SizeOverLifetime = new Curve { Keys = [new CurveKey(0f, 1f), new CurveKey(1f, 0f)] };
        ps.ColorOverLifetime = new Gradient { Keys = [new GradientKey(0f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f))] };
        ps.Transform.Position = new Vector3(0f, 10f, 0f);
        // The first step spawns the burst and the other 30 age it to about 0.5 s, half of its 1 s
        // life.
        t.Step(31);

        foreach (Particle p in ps.Particles)
        {
            Assert.Equal(0.5f, p.NormalizedAge, 1);
            Assert.Equal(0.5f, p.Size, 1);
            Assert.Equal(0.5f, p.Color.A, 1);
            // The fall is half of g times t squared: 0.5 * 9.81 * 0.25 = 1.23, so Y is near 8.77.
            // The tolerance of 0.1 allows for stepwise integration.
            Assert.Equal(10f - (0.5f * 9.81f * 0.25f), p.Position.Y, 0.1f);
        }
    }

    [Fact]
    public void Stop_lets_particles_play_out_and_clear_removes_them()
    {
        var t = new TestWorld();
        ParticleSystem ps = t.World.CreateObject("smoke").AddComponent<ParticleSystem>();
        ps.RateOverTime = 60f;
        // The 2 s lifetime outlasts both half-second runs, so no particle expires and the count
        // can stay equal after Stop.
        ps.StartLifetime = 2f;
        t.Step(30);
        int live = ps.ParticleCount;
        Assert.InRange(live, 28, 31);

        ps.Stop();
        t.Step(30);
        Assert.False(ps.IsPlaying);
        Assert.Equal(live, ps.ParticleCount);

        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsDone);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_and_emission()
    {
        var t = new TestWorld();
        ParticleSystem ps = t.World.CreateObject("fire").AddComponent<ParticleSystem>();
        t.Step(30);
        Particle[] before = ps.Particles.ToArray();
        t.World.Time.TimeScale = 0f;
        t.Step(60);
        Assert.Equal(before, ps.Particles.ToArray());
    }

    [Fact]
    public void Emission_stops_at_the_buffer_size()
    {
        var t = new TestWorld();
        ParticleSystem ps = OneShot(t, 500);
        ps.MaxParticles = 64;
        // These 10 take up space first, so only 54 of the burst's 500 particles still fit under
        // the cap of 64.
        ps.Emit(10);
        t.Step();
        Assert.Equal(64, ps.ParticleCount);
    }

    [Fact]
    public void Simulating_a_warm_system_allocates_nothing()
    {
        var t = new TestWorld();
        for (int i = 0; i < 4; i++)
        {
            ParticleSystem ps = t.World.CreateObject("fx" + i).AddComponent<ParticleSystem>();
            // At 400 per second and a 1 s life, about 400 particles are alive plus up to 20 from
            // the burst. That stays below the cap of 500, and four systems together pass the 1000
            // checked at the end.
            ps.MaxParticles = 500;
            ps.RateOverTime = 400f;
            ps.StartLifetime = 1f;
            ps.Bursts = [new Burst(0.5f, 20)];
            ps.Duration = 1f;
            ps.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            ps.GravityModifier = 0.5f;
            ps.SizeOverLifetime = new Curve { Keys = [new CurveKey(0f, 1f), new CurveKey(1f, 0f)] };
            ps.ColorOverLifetime = new Gradient { Keys = [new GradientKey(0f, Color.Red), new GradientKey(1f, Color.Clear)] };
        }

        t.World.CreateObject("line").AddComponent<LineRenderer>().Positions = [Vector3.Zero, Vector3.One];
        // Two seconds of warm-up cover two lifetimes, so buffers have reached their working size
        // before memory is measured.
        t.Step(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++)
        {
            // Calling Update directly keeps the rest of the frame out of the measurement, and the
            // counter covers this thread alone.
            t.World.Rendering.Update();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(t.World.Rendering.ParticleCount > 1000);
    }
}
