/*
 * Runs ParticleSystem in a headless world at 0.02 s a frame and checks its playing states,
 * emission, pool limit, fading, motion and use of random numbers. Host makes the world, which the
 * calling test disposes, and Effect adds a system with settings that make its counts predictable.
 * Tests then call the system, let the host advance frames and read isPlaying, particleCount or
 * Live. Bursts show up at once, while steady emission and fading need frames to pass.
 */
using System.Numerics;
using Trackwright.Engine;

namespace Trackwright.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    static HeadlessHost Host() => new(new HeadlessOptions { FrameTime = 0.02f });

    /// <summary>
    /// setUp runs after the defaults, so a test can override them. Ten seconds outlasts every run
    /// here, so particles fade just where setUp gives them a shorter life.
    /// </summary>
    static ParticleSystem Effect(HeadlessHost host, Action<ParticleSystem>? setUp = null)
    {
        var ps = new SceneObject(host.World, "Effect").AddComponent<ParticleSystem>();
        ps.Lifetime = 10f;
        ps.Jitter = 0;
        setUp?.Invoke(ps);
        return ps;
    }

    [Theory]
    // a sequence of calls, then the expected isPlaying / isPaused
    [InlineData("", false, false)]
    [InlineData("play", true, false)]
    [InlineData("play pause", false, true)]
    [InlineData("play pause play", true, false)]
    [InlineData("play stop", false, false)]
    [InlineData("play pause stop", false, false)]
    [InlineData("pause", false, false)]
    [InlineData("stop play", true, false)]
    [InlineData("play play", true, false)]
    public void Play_pause_and_stop_move_between_playing_paused_and_stopped(string calls, bool playing, bool paused)
    {
        using var host = Host();
        var ps = Effect(host);
        foreach (var call in calls.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (call == "play") ps.Play();
            else if (call == "pause") ps.Pause();
            else ps.Stop();
            // A frame follows each call, so the state has to hold through an update and not merely
            // right after the call.
            host.Frame();
        }
        Assert.Equal(playing, ps.isPlaying);
        Assert.Equal(paused, ps.isPaused);
    }

    [Fact]
    public void The_pause_toggle_starts_an_idle_effect_and_pauses_it_on_resume()
    {
        using var host = Host();
        var ps = Effect(host);
        // Looks at isPlaying alone, so idle and paused effects both take the Play branch. This
        // works because a paused effect reports that it is not playing.
        void Toggle() { if (ps.isPlaying) ps.Pause(); else ps.Play(); }

        Toggle();
        Assert.True(ps.isPlaying);
        Toggle();
        Assert.False(ps.isPlaying);
        Assert.True(ps.isPaused);
    }

    [Fact]
    public void A_paused_effect_freezes_and_resumes_where_it_stopped()
    {
        using var host = Host();
        var ps = Effect(host, p => { p.EmissionRate = 50; p.Speed = 1; });
        ps.Play();
        host.Frames(10);
        ps.Pause();
        int count = ps.particleCount;
        // ToArray takes a copy, so the later comparison is with the particles as they were. Had
        // the effect kept running, 25 frames at 50 a second would have added about 25 more.
        var before = ps.Live.ToArray();
        host.Frames(25);
        Assert.Equal(count, ps.particleCount);
        Assert.Equal(before, ps.Live.ToArray());

        ps.Play();
        host.Frames(10);
        Assert.True(ps.particleCount > count);
    }

    [Fact]
    public void A_cloud_puff_bursts_once_then_stops_playing_when_its_last_particle_fades()
    {
        using var host = Host();
        var ps = Effect(host, p => p.UseCloudPuff());
        // UseCloudPuff ran after Effect had set Jitter to zero, so it is zeroed again in case the
        // preset brings its own value.
        ps.Jitter = 0;
        ps.Play();
        // The burst is emitted inside Play, before any frame has run.
        Assert.Equal(ps.Burst, ps.particleCount);
        host.RunFor(0.6f);
        Assert.True(ps.isPlaying);
        Assert.InRange(ps.particleCount, 1, ps.Burst);
        host.RunFor(1.0f);
        Assert.False(ps.isPlaying);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_looping_effect_emits_at_its_rate_and_never_outgrows_its_pool()
    {
        using var host = Host();
        var ps = Effect(host, p => { p.EmissionRate = 20; p.MaxParticles = 30; });
        ps.Play();
        host.RunFor(1f);
        // Twenty a second for one second gives 20, and one either way leaves room for rounding
        // over the frames.
        Assert.InRange(ps.particleCount, 19, 21);
        host.RunFor(3f);
        // Three more seconds would bring the total to about 80, but the pool holds 30. None has
        // reached its ten seconds, so the count stays exactly at the limit while the effect goes
        // on playing.
        Assert.Equal(30, ps.particleCount);
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Stopping_lets_particles_fade_and_clearing_removes_them()
    {
        using var host = Host();
        var ps = Effect(host, p => { p.EmissionRate = 50; p.Lifetime = 0.5f; });
        ps.Play();
        host.RunFor(0.3f);
        ps.Stop();
        int left = ps.particleCount;
        Assert.True(left > 0);
        host.RunFor(0.3f);
        // About 15 particles were born over the first 0.3 s. At 0.6 s those from roughly the first
        // 0.1 s have passed their half second, so at least three must be gone while others remain.
        Assert.InRange(ps.particleCount, 1, left - 3);
        host.RunFor(0.3f);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        host.RunFor(0.2f);
        ps.Stop(clear: true);
        Assert.Equal(0, ps.particleCount);
    }

    [Theory]
    [InlineData(1f, 24)]
    [InlineData(0.5f, 12)]
    [InlineData(0.01f, 1)]
    [InlineData(0f, 0)]
    public void The_quality_density_scales_bursts(float density, int expected)
    {
        using var host = Host();
        // The render system joins the world before Play, since the burst is sized during that
        // call. A density of 0.5 halves 24 to 12, 0.01 would give 0.24 but still yields one
        // particle, and 0 yields none.
        host.World.AddSystem(new RenderSystem(host.World) { ParticleDensity = density });
        var ps = Effect(host, p => { p.Burst = 24; p.EmissionRate = 0; });
        ps.Play();
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void Particles_leave_from_the_object_along_its_direction_and_fall_with_gravity()
    {
        using var host = Host();
        var ps = Effect(host, p => { p.Spread = 0; p.Speed = 2; p.Drag = 0; p.Direction = Vector3.UnitZ; p.Gravity = new Vector3(0, -1, 0); });
        ps.Transform.Position = new Vector3(5, 1, 0);
        ps.Transform.LocalEulerAngles = new Vector3(0, 90, 0); // forward becomes +x
        ps.Emit(1);
        ps.Simulate(0.5f);
        var p = ps.Live[0];
        // Speed 2 for 0.5 s moves the particle one unit along +x, from 5 to 6. For gravity just
        // the sign is checked, as the exact drop depends on how the simulation steps.
        Assert.Equal(6f, p.Position.X, 3);
        Assert.True(p.Position.Y < 1f);
        Assert.Equal(0f, p.Position.Z, 3);
    }

    [Fact]
    public void Effects_do_not_draw_from_the_games_random_numbers()
    {
        // Both runs use the same seed, so the three values read after 20 frames agree only if
        // emitting particles left the world's random sequence where it was.
        float[] Sequence(bool withEffect)
        {
            using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.02f, Seed = 42 });
            if (withEffect) Effect(host, p => p.EmissionRate = 100).Play();
            host.Frames(20);
            return new[] { host.World.Random.Value, host.World.Random.Value, host.World.Random.Value };
        }
        Assert.Equal(Sequence(false), Sequence(true));
    }
}
