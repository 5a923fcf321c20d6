/*
 * Checks ParticleBurst both as a simulation and as something drawn. NewBurst makes a scene with a
 * camera and one configured burst; a test then calls Play, advances the headless host's clock with
 * Run or Step, and reads the particles or the built draw list. Play fills the burst at once, while
 * movement and ageing need the clock to advance. In the world, positions are in units and pass
 * through the camera; under a canvas they are screen pixels.
 */
using System.Numerics;
using LanternPairs.Platform.Backend;
using LanternPairs.Platform.Rendering;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Ui;

namespace LanternPairs.Tests.Rendering;

public class ParticleBurstTests
{
    /// <summary>
    /// Returns the host as well, since the tests have to advance its clock. The burst is configured
    /// but not started, and a full burst of 12 lives for half a second.
    /// </summary>
    static (HeadlessHost Host, ParticleBurst Burst) NewBurst(Vector3 position = default, int w = 1280, int h = 800, uint seed = 7)
    {
        var host = new HeadlessHost(null, w, h);
        ParticleBurst? burst = null;
        host.Engine.RegisterScene("S", s =>
        {
            var cam = s.CreateElement("Main Camera");
            cam.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            var e = s.CreateElement("boxParticles");
            e.Position = position;
            burst = e.AddComponent<ParticleBurst>();
            burst.Count = 12;
            burst.Lifetime = 0.5f;
            burst.Speed = 3f;
            burst.Seed = seed;
        });
        host.Engine.LoadSceneNow("S");
        return (host, burst!);
    }

    /// <summary>
    /// Copies the positions out, so the list stays as it was when the burst moves on.
    /// </summary>
    static List<Vector2> Positions(ParticleBurst b) => b.Particles.Select(p => p.Position).ToList();

    [Fact]
    public void Play_throws_the_whole_count_from_the_element_and_it_runs_out_after_its_lifetime()
    {
        var (host, burst) = NewBurst(new Vector3(2, 1, 0));
        Assert.False(burst.IsPlaying);
        burst.Play();
        Assert.Equal(12, burst.Particles.Count);
        // No step has run since Play, so all particles are still at the element's position.
        Assert.All(burst.Particles, p => Assert.Equal(new Vector2(2, 1), p.Position));

        host.Run(0.25f);
        Assert.All(burst.Particles, p => Assert.NotEqual(new Vector2(2, 1), p.Position));

        // 0.25 + 0.3 = 0.55 seconds in all, just past the lifetime of 0.5.
        host.Run(0.3f);
        Assert.Empty(burst.Particles);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void At_time_scale_zero_the_particles_stand_still()
    {
        var (host, burst) = NewBurst();
        burst.Play();
        host.Run(0.1f);
        var before = Positions(burst);
        host.Engine.Clock.TimeScale = 0f;
        // Four times the lifetime: if ageing went by unscaled time, the particles would be gone.
        host.Run(2f);
        Assert.Equal(before, Positions(burst));
        Assert.True(burst.IsPlaying);

        host.Engine.Clock.TimeScale = 1f;
        host.Step();
        Assert.NotEqual(before, Positions(burst));
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst_and_another_seed_another()
    {
        // Each call builds its own host and burst, so equal results can come only from the seed
        // and not from shared state.
        List<Vector2> After(uint seed)
        {
            var (host, burst) = NewBurst(seed: seed);
            burst.Play();
            host.Run(0.2f);
            return Positions(burst);
        }
        Assert.Equal(After(7), After(7));
        Assert.NotEqual(After(7), After(8));
    }

    [Fact]
    public void Playing_again_starts_the_same_burst_over()
    {
        var (host, burst) = NewBurst();
        burst.Play();
        host.Run(0.2f);
        var first = Positions(burst);
        // The first burst is only 0.2 seconds into its half second. Play must drop those particles
        // and restart the random sequence, or the list would hold leftovers or show other
        // directions.
        burst.Play();
        host.Run(0.2f);
        Assert.Equal(first, Positions(burst));
    }

    [Fact]
    public void Gravity_pulls_the_particles_down()
    {
        var (host, burst) = NewBurst();
        // With no starting speed, gravity is the only thing that moves the particles, so x stays
        // exactly 0. The lifetime is raised so that they are still alive when checked.
        burst.Speed = 0f;
        burst.Gravity = 10f;
        burst.Lifetime = 2f;
        burst.Play();
        host.Run(0.5f);
        // About g t² / 2 = 1.25 units after half a second.
        Assert.All(burst.Particles, p =>
        {
            Assert.Equal(0f, p.Position.X);
            // The range leaves more room below 1.25 than above it, because moving in discrete
            // steps may overshoot the exact formula a little.
            Assert.InRange(p.Position.Y, -1.35f, -1.2f);
        });
    }

    [Fact]
    public void A_looping_burst_keeps_emitting_until_stopped()
    {
        var (host, burst) = NewBurst();
        burst.Loop = true;
        burst.Play();
        host.Run(2f);
        // After four lifetimes a single burst would be empty. The upper bound shows that old
        // particles go as new ones come, keeping the number near Count.
        Assert.InRange(burst.Particles.Count, 6, 16);
        burst.Stop();
        // Stop ends the emission, but particles already out may live on; 0.6 seconds outlasts
        // their lifetime of 0.5.
        host.Run(0.6f);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Hiding_the_element_removes_its_particles()
    {
        var (host, burst) = NewBurst();
        burst.Play();
        host.Step();
        burst.Element.SetActive(false);
        // Checked with no step in between: switching the element off clears the burst at once.
        Assert.False(burst.IsPlaying);
        var drawn = new List<DrawCommand>();
        DrawListBuilder.Build(host.Engine, drawn);
        Assert.Empty(drawn);
    }

    [Fact]
    public void World_particles_are_drawn_through_the_camera_among_the_sprites()
    {
        var (host, burst) = NewBurst(new Vector3(1, 0, 0));
        burst.StartSize = 0.25f;
        // Places the burst between the two sprites, which have orders 0 and 2.
        burst.SortingOrder = 1;
        var under = host.Engine.CreateElement("under").AddComponent<SpriteRenderer>();
        under.Sprite = new Sprite("u", new Texture(10, 10));
        var over = host.Engine.CreateElement("over").AddComponent<SpriteRenderer>();
        over.Sprite = new Sprite("o", new Texture(10, 10));
        over.SortingOrder = 2;
        burst.Play();

        var drawn = new List<DrawCommand>();
        DrawListBuilder.Build(host.Engine, drawn);

        // One sprite, twelve particles, one sprite. The list is built before any step, so all
        // particles still share one centre and have their starting size, 0.25 × 80 = 20 pixels.
        Assert.Equal(14, drawn.Count);
        Assert.Same(under.Sprite.Texture, drawn[0].Texture);
        Assert.Same(over.Sprite.Texture, drawn[13].Texture);
        Assert.All(drawn.Skip(1).Take(12), c =>
        {
            Assert.Equal(new Vector2(720, 400), c.Center); // 80 pixels per unit
            Assert.Equal(new Vector2(20, 20), c.Size);
            Assert.Null(c.Texture);
        });
    }

    [Fact]
    public void Under_a_canvas_particles_live_in_screen_pixels_scaled_with_the_canvas()
    {
        // The scene's own burst is not played, so it adds nothing to the list built below.
        var (host, _) = NewBurst(w: 1920, h: 1080);
        var canvas = UiFactory.Canvas(host.Engine, "Canvas");
        var stars = UiFactory.Rect(canvas.Element, "starsParticles", new Vector2(10, 10));
        // Anchored to the canvas's bottom-left corner with a centred pivot, so the middle of the
        // element lies at 100 layout units each way, or 100 × s pixels.
        stars.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(10, 10));
        var burst = stars.Element.AddComponent<ParticleBurst>();
        burst.Count = 3;
        burst.StartSize = 20f;
        // Start and end sizes are equal, so the size does not depend on a particle's age.
        burst.EndSize = 20f;
        burst.Speed = 50f;
        burst.Play();
        float s = canvas.ScaleFactor;

        var drawn = new List<DrawCommand>();
        DrawListBuilder.Build(host.Engine, drawn);
        Assert.Equal(3, drawn.Count);
        Assert.All(drawn, c =>
        {
            Assert.True(Vector2.Distance(new Vector2(100 * s, 100 * s), c.Center) < 0.01f);
            Assert.Equal(20 * s, c.Size.X, 3);
        });

        // At 25 to 50 units per second, 0.1 seconds covers 2.5 to 5 units, times s in pixels. The
        // extra 0.01 allows for rounding.
        host.Step(0.1f);
        // Each particle flies at 25 to 50 layout units per second.
        Assert.All(burst.Particles, p => Assert.InRange(Vector2.Distance(new Vector2(100 * s, 100 * s), p.Position), 2.5f * s - 0.01f, 5f * s + 0.01f));
    }
}
