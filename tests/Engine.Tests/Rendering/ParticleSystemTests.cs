using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem Particles) Setup(Action<ParticleSystem> configure)
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var o = new SceneObject("Sparks");
        o.SetActive(false);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.StartLifetime = new ParticleCurve(0.5f);
        configure(p);
        o.SetActive(true);
        return (host, p);
    }

    [Fact]
    public void Emitted_particles_live_their_lifetime_and_the_pool_caps_the_count()
    {
        var (host, p) = Setup(p => p.MaxParticles = 40);
        p.Emit(30);
        Assert.Equal(30, p.ParticleCount);
        Assert.False(p.IsPlaying);
        Assert.True(p.IsAlive);
        p.Emit(30);
        Assert.Equal(40, p.ParticleCount);

        host.RunSeconds(0.45f);
        Assert.Equal(40, p.ParticleCount);
        host.RunSeconds(0.1f);
        Assert.Equal(0, p.ParticleCount);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void Playing_emits_by_rate_and_bursts_for_its_duration_then_stops()
    {
        var (host, p) = Setup(p =>
        {
            p.Looping = false;
            p.Duration = 1f;
            p.StartLifetime = new ParticleCurve(5f);
            p.Emission.RateOverTime = 10f;
            p.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 5 });
            p.Emission.Bursts.Add(new ParticleBurst { Time = 0.5f, Count = 3 });
        });
        p.Play();
        host.Step();
        Assert.Equal(5, p.ParticleCount);
        host.RunSeconds(1.5f);
        Assert.Equal(5 + 3 + 10, p.ParticleCount);
        Assert.False(p.IsEmitting);
        Assert.True(p.IsPlaying);

        host.RunSeconds(5f);
        Assert.False(p.IsAlive);
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_until_stopped()
    {
        var (host, p) = Setup(p =>
        {
            p.Duration = 0.5f;
            p.StartLifetime = new ParticleCurve(10f);
            p.Emission.RateOverTime = 0f;
            p.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 4 });
        });
        p.Play();
        host.RunSeconds(1.2f);
        Assert.Equal(12, p.ParticleCount);
        p.Stop();
        host.RunSeconds(1f);
        Assert.Equal(12, p.ParticleCount);
        p.Stop(clear: true);
        Assert.Equal(0, p.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 2f)]
    [InlineData(SimulationSpace.Local, 0f)]
    public void World_particles_stay_where_emitted_and_local_ones_move_with_the_emitter(SimulationSpace space, float x)
    {
        var (host, p) = Setup(p =>
        {
            p.SimulationSpace = space;
            p.StartSpeed = new ParticleCurve(0f);
            p.GravityModifier = 1f;
        });
        p.Transform.Position = new Vector3(2f, 0f, 0f);
        p.Emit(1);
        p.Transform.Position = new Vector3(5f, 0f, 0f);
        host.RunSeconds(0.25f);
        var particle = p.Particles[0];
        Assert.Equal(x, particle.Position.X, 4);
        Assert.Equal(-9.81f * 0.25f, particle.Velocity.Y, 2);
        Assert.True(p.WorldBounds.Min.X < (space == SimulationSpace.World ? 2.1f : 5.1f));
    }

    // A copy carries the modules set on its template; a system made without them makes them when asked.
    private static ParticleSystem CopyIf(bool copied, HeadlessHost host, ParticleSystem p) =>
        copied ? host.Runtime.Instantiate(p.SceneObject).GetComponent<ParticleSystem>()! : p;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colour_size_and_velocity_follow_the_particle_life(bool copied)
    {
        var (host, p) = Setup(p =>
        {
            p.StartLifetime = new ParticleCurve(1f);
            p.StartSpeed = new ParticleCurve(0f);
            p.StartColor = new ParticleColor(new Color(1f, 0.5f, 1f));
            p.ColorOverLifetime.Enabled = true;
            p.SizeOverLifetime.Enabled = true;
            p.VelocityOverLifetime.Enabled = true;
            p.VelocityOverLifetime.X = new ParticleCurve(Curve.Line(0f, 0f, 1f, 2f));
        });
        p = CopyIf(copied, host, p);
        p.Emit(1);
        host.RunSeconds(0.5f);
        var particle = p.Particles[0];
        Assert.Equal(0.5f, p.ColorOf(particle).G, 4);
        Assert.Equal(0.5f, p.ColorOf(particle).A, 4);
        Assert.Equal(0.1f, p.SizeOf(particle), 3);
        // Extra velocity rises 0 -> 1 over the first half: a quarter of a unit travelled.
        Assert.InRange(particle.Position.X, 0.24f, 0.27f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Colliding_particles_bounce_off_the_named_layers_only_and_report_each_hit_for_the_frame(bool copied)
    {
        var (host, p) = Setup(p =>
        {
            p.SimulationSpace = SimulationSpace.World;
            p.StartLifetime = new ParticleCurve(3f);
            p.StartSpeed = new ParticleCurve(6f);
            p.Shape.Direction = -90f;
            p.Shape.Spread = 0f;
            p.Collision.Enabled = true;
            p.Collision.CollidesWith = [8];
            p.Collision.Bounce = 0.5f;
        });
        p = CopyIf(copied, host, p);
        p.Transform.Position = new Vector3(0, 2, 0);
        var floor = new SceneObject("Floor") { Layer = 8 };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector2(10, 1);
        var other = new SceneObject("Glass") { Layer = 9 };
        other.Transform.Position = new Vector3(0, 1, 0);
        other.AddComponent<BoxCollider>().Size = new Vector2(10, 0.2f);
        host.Run(1);
        p.Emit(3);

        var hits = new List<ParticleCollisionEvent>();
        var seen = 0;
        for (var f = 0; f < 40 && seen == 0; f++)
        {
            host.Run(1);
            seen = p.GetCollisionEvents(floor, hits);
        }

        Assert.Equal(3, seen);
        Assert.All(hits, h => Assert.Equal(Vector2.UnitY, h.Normal));
        Assert.All(hits, h => Assert.True(h.Velocity.Y < -5f));
        Assert.All(p.Particles.ToArray(), q => Assert.True(q.Velocity.Y > 0f && q.Position.Y >= 0f));
        Assert.Equal(0, p.GetCollisionEvents(other, hits));
        host.Run(1);
        Assert.Empty(p.CollisionEvents);
    }

    // A destroyed system's buffer goes to the next system of its size (an odd size here, so no
    // other test's system takes it): the new system starts empty, plays as a fresh one, and shares
    // its buffer with no other system.
    [Fact]
    public void A_system_given_a_destroyed_one_s_buffer_plays_as_a_fresh_one()
    {
        static ParticleSystem Make(HeadlessHost _, string name = "Sparks")
        {
            var o = new SceneObject(name);
            var p = o.AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            p.MaxParticles = 37;
            p.StartLifetime = new ParticleCurve(2f);
            return p;
        }
        static Particle[] Played(HeadlessHost host, ParticleSystem p)
        {
            p.Emit(10);
            host.RunSeconds(0.5f);
            return p.Particles.ToArray();
        }

        var first = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var fresh = Played(first, Make(first));

        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var old = Make(host);
        old.Emit(37);
        host.Step();
        SceneObject.Destroy(old.SceneObject);
        host.Step();
        var reused = Make(host);
        var beside = Make(host, "Embers");
        Assert.Equal(0, reused.ParticleCount);
        beside.Emit(37);
        Assert.Equal(fresh, Played(host, reused));
        Assert.Equal(37, beside.ParticleCount);
    }

    // A looping system kept at its end (a fallen hero's sparks) comes back as a new copy plays: its own
    // sequence from the top, none of the particles it had in flight, its emission from the start.
    [Fact]
    public void A_kept_system_placed_again_plays_as_a_new_copy_does()
    {
        static SceneObject Template()
        {
            var template = SceneObject.CreateDetached("Stars");
            var p = template.AddComponent<ParticleSystem>();
            p.MaxParticles = 23;
            p.StartLifetime = new ParticleCurve(0.4f, 0.7f);
            p.StartSpeed = new ParticleCurve(1.5f, 3f);
            p.Emission.RateOverTime = 20f;
            p.Emission.Bursts.Add(new ParticleBurst { Time = 0f, Count = 4 });
            return template;
        }
        static Particle[] Played(HeadlessHost host, SceneObject template)
        {
            var copy = host.Runtime.Instantiate(template);
            host.RunSeconds(0.65f);
            return copy.GetComponent<ParticleSystem>()!.Particles.ToArray();
        }

        var first = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var fresh = Played(first, Template());

        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var template = Template();
        var old = host.Runtime.Instantiate(template);
        host.RunSeconds(0.9f);
        Assert.True(old.GetComponent<ParticleSystem>()!.ParticleCount > 0);
        host.Runtime.DestroyForReuse(old);
        host.Step();
        Assert.Equal(1, host.Runtime.KeptFor(template));
        var again = Played(host, template);
        Assert.Equal(0, host.Runtime.KeptFor(template));
        Assert.NotEmpty(fresh);
        Assert.Equal(fresh, again);
    }

    // A system whose particles all died hands its buffer on (odd sizes again, no other test's): the
    // next emission that fits takes it, and the idle system, playing again beside the one that took
    // it, gets a buffer of its own. A smaller system in a larger buffer keeps to its own count.
    private static ParticleSystem Make(string name, int size = 41)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var p = o.AddComponent<ParticleSystem>();
        p.PlayOnAwake = false;
        p.MaxParticles = size;
        p.StartLifetime = new ParticleCurve(1f);
        p.StartSpeed = new ParticleCurve(2f, 5f);
        o.SetActive(true);
        return p;
    }

    [Fact]
    public void An_idle_system_s_buffer_goes_to_the_next_emission_and_is_shared_with_no_other()
    {
        var first = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var freshB = Make("Embers");
        freshB.Emit(12);
        first.RunSeconds(0.5f);

        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var a = Make("Sparks");
        a.Emit(41);
        host.RunSeconds(1.5f);
        Assert.False(a.IsAlive);
        var b = Make("Embers");
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        b.Emit(12);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        a.Emit(12);
        host.RunSeconds(0.5f);
        Assert.Equal(freshB.Particles.ToArray(), b.Particles.ToArray());
        Assert.Equal(12, a.ParticleCount);
        Assert.All(a.Particles.ToArray(), q => Assert.Equal(b.Particles[0].Age, q.Age));

        host.RunSeconds(1f);
        var small = Make("Motes", 29);
        allocated = GC.GetAllocatedBytesForCurrentThread();
        small.Emit(40);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(29, small.ParticleCount);
    }

    // A system playing with nothing to emit (its owner emits when it needs to) takes no buffer: the idle
    // one goes to the next system that emits, and the playing one takes its own at its first particle.
    [Fact]
    public void A_system_playing_with_nothing_to_emit_leaves_the_idle_buffer_to_one_that_emits()
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var first = Make("Dust", 2713);
        first.Emit(3);
        host.RunSeconds(1.5f);
        Assert.False(first.IsAlive);
        var wind = Make("Wind", 2713);
        wind.Emission.RateOverTime = 0f;
        wind.Play();
        host.RunSeconds(0.5f);
        Assert.True(wind.IsAlive);

        var next = Make("Sand", 2713);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        next.Emit(4);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        wind.Emission.RateOverTime = 20f;
        host.RunSeconds(0.5f);
        Assert.Equal(10, wind.ParticleCount);
        Assert.Equal(4, next.ParticleCount);
    }

    // A small system takes no idle buffer over twice its size (odd sizes, no other test's): it would hold
    // it while a system of that size, coming next, made one again.
    [Fact]
    public void A_small_system_leaves_a_far_larger_idle_buffer_to_the_system_it_fits()
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var gusts = Make("Gusts", 149);
        gusts.Emit(10);
        host.RunSeconds(1.5f);
        Assert.False(gusts.IsAlive);

        Make("Drops", 47).Emit(5);
        var next = Make("Gusts", 149);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        next.Emit(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.Equal(10, next.ParticleCount);
    }

    // More systems of one size go idle at once than the spares hold (an odd size, no other test's):
    // those over keep their buffers, so all of them playing again make none.
    [Fact]
    public void Systems_idle_beyond_the_spares_keep_their_buffers_for_their_next_emission()
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        var systems = new List<ParticleSystem>();
        for (var i = 0; i < 40; i++)
        {
            var o = new SceneObject("Sparks" + i);
            o.SetActive(false);
            var p = o.AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            p.MaxParticles = 43;
            p.StartLifetime = new ParticleCurve(0.2f);
            o.SetActive(true);
            systems.Add(p);
        }
        foreach (var p in systems)
            p.Emit(5);
        host.RunSeconds(0.5f);
        Assert.All(systems, p => Assert.False(p.IsAlive));

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        foreach (var p in systems)
            p.Emit(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        Assert.All(systems, p => Assert.Equal(5, p.ParticleCount));
    }
    // Systems made after the scene came in (a hero's, a first block's) get their spares when asked again on
    // a quiet frame, one for every second system: that many then play without making a buffer (a size
    // far from any other test's).
    [Fact]
    public void Systems_made_after_the_scene_came_in_get_spares_when_asked_again()
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        host.Runtime.Scenes.Register("Empty5003", _ => { });
        host.Runtime.Scenes.Load("Empty5003");
        var made = new List<ParticleSystem>();
        for (var i = 0; i < 4; i++)
            made.Add(Make("Later" + i, 5003));

        host.Runtime.GetSystem<ParticleSimulation>()!.MakeSparesAhead();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        made[0].Emit(5);
        made[1].Emit(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);
        made[2].Emit(5);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated >= 5003 * 52);
        Assert.All(made.Take(3), p => Assert.Equal(5, p.ParticleCount));
    }

    // A scene's systems get spares of their size made as it comes in, one for every second system, up to
    // six a size: that many play at once without making a buffer, one more makes its own (sizes far from
    // any other test's and the content's: a spare of up to twice a size serves it).
    [Theory]
    [InlineData(14, 911, 6)]
    [InlineData(3, 1901, 1)]
    public void A_scene_coming_in_makes_spares_for_its_systems_up_to_six_a_size(int systems, int size, int spares)
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.GetTempPath() });
        host.Runtime.Scenes.Register("Effects" + size, _ =>
        {
            for (var i = 0; i < systems; i++)
                Make("Effect" + i, size);
        });
        host.Runtime.Scenes.Load("Effects" + size);
        var arrived = host.Runtime.FindAll<ParticleSystem>();
        Assert.Equal(systems, arrived.Count);

        var playing = spares;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < playing; i++)
            arrived[i].Emit(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - allocated);

        var another = Make("Another", size);
        allocated = GC.GetAllocatedBytesForCurrentThread();
        another.Emit(5);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - allocated >= size * 52);
        Assert.All(arrived.Take(playing).Append(another), p => Assert.Equal(5, p.ParticleCount));
    }
}
