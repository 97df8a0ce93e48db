/*
 * Checks ParticleBurst through the sprites it draws in a WorldScene, told apart from others by
 * their owner. MakeBurst removes the random velocity and fixes the seed, lifetime and sizes, so a
 * test adds just the one influence it measures: pool size, gravity or position spread.
 */
using System.Numerics;
using QVPlay.Engine.Animation;
using QVPlay.Engine.Tests.World;

namespace QVPlay.Engine.Tests.Animation;

public class ParticleBurstTests
{
    static ParticleBurst MakeBurst(WorldScene w)
    {
        var obj = w.Engine.CreateObject("effect_40");
        obj.Transform.LocalPosition = new Vector2(1f, -2f);
        var burst = obj.AddBehaviour<ParticleBurst>();
        // A fixed seed repeats the same random placement in each run.
        burst.Seed = 7;
        burst.Lifetime = 0.5f;
        burst.StartSize = 0.2f;
        burst.EndSize = 0f;
        burst.VelocitySpread = Vector2.Zero;
        return burst;
    }

    /// <summary>
    /// Counts what is really drawn, which can be compared with the burst's own AliveCount.
    /// </summary>
    static int Drawn(WorldScene w, ParticleBurst burst) => w.Sprites().Count(s => s.Owner == burst.Object);

    [Fact]
    public void Emit_draws_one_sprite_per_particle_up_to_the_pool()
    {
        using var w = new WorldScene();
        var burst = MakeBurst(w);
        burst.Capacity = 16;
        burst.BurstCount = 10;

        burst.Play();
        Assert.Equal(10, Drawn(w, burst));
        // 16 slots less 10 living particles leave 6. Emit returns how many it could place, and 0
        // once the pool is full.
        Assert.Equal(6, burst.Emit(10));
        Assert.Equal(16, Drawn(w, burst));
        Assert.Equal(0, burst.Emit(1));
    }

    [Fact]
    public void Particles_fade_shrink_fall_and_expire()
    {
        using var w = new WorldScene();
        w.Host.FrameTime = 0.125f;
        var burst = MakeBurst(w);
        burst.Gravity = new Vector2(0, -8f);
        burst.Emit(3);

        w.Host.RunFrames(2); // 0.25 s: half their life
        var half = w.Host.VisibleSprites().Where(s => s.Owner == burst.Object).ToList();
        Assert.Equal(3, half.Count);
        // At 0.25 s of a 0.5 s life alpha has fallen from 1 to 0.5 and size from 0.2 to 0.1.
        Assert.All(half, s => Assert.Equal(0.5f, s.Color.A, 3));
        Assert.All(half, s => Assert.Equal(10f, s.Rect.Width, 2)); // 0.1 units at 100 px per unit
        Assert.All(half, s => Assert.True(s.Rect.Center.Y > 540f + 200f)); // started 2 units below the centre, then fell

        w.Host.RunFrames(2); // 0.5 s
        // Four frames equal the lifetime exactly, and a particle of that age is already gone.
        Assert.Equal(0, burst.AliveCount);
        Assert.Equal(0, Drawn(w, burst));
        burst.Play(); // the pool is reused
        Assert.Equal(burst.BurstCount, burst.AliveCount);
    }

    [Fact]
    public void Spread_places_particles_inside_the_box_and_deactivation_clears_them()
    {
        using var w = new WorldScene();
        var burst = MakeBurst(w);
        burst.PositionSpread = new Vector2(0.5f, 0.25f);
        burst.StartSize = 0.02f;
        burst.Emit(50);

        // No frame has run since Emit, so these are the starting places. The spread reaches out to
        // both sides of the object at (1, -2): X from 0.5 to 1.5, Y from -2.25 to -1.75.
        var centres = w.Sprites().Where(s => s.Owner == burst.Object).Select(s => w.Camera.ScreenToWorldPoint(s.Rect.Center)).ToList();
        Assert.All(centres, c => Assert.InRange(c.X, 0.5f - 1e-3f, 1.5f + 1e-3f));
        Assert.All(centres, c => Assert.InRange(c.Y, -2.25f - 1e-3f, -1.75f + 1e-3f));
        // Rules out particles piled on a few points, which would also lie inside the box.
        Assert.True(centres.Select(c => c.X).Distinct().Count() > 40);

        burst.Object.SetActive(false);
        burst.Object.SetActive(true);
        Assert.Equal(0, burst.AliveCount);
    }
}
