/*
 * Follows particle bursts from being thrown to dying, in steps of 0.1 s on a real Runtime. Play
 * arms the bursts and the following Tick throws those that are due, so tests play, tick and then
 * read the live particles. Other tests cover making room ahead of time, switching effects on and
 * off as a pool would, and refusing a bad burst.
 */
using System.Numerics;
using Floatline.Platform.Particles;

namespace Floatline.Platform.Tests;

public class ParticleEffectTests
{
    /// <summary>
    /// The object is inactive while the component is set up, so that enabling it finds the bursts
    /// and the PlayOnEnable choice already in place.
    /// </summary>
    private static ParticleEffect Effect(bool playOnEnable = false)
    {
        var obj = new SceneObject("fx");
        obj.SetActive(false);
        var fx = obj.AddComponent<ParticleEffect>();
        fx.PlayOnEnable = playOnEnable;
        fx.Bursts = new List<ParticleBurst>
        {
            new() { Count = 12, Lifetime = 1f, Speed = 4f, Spread = 20f, Gravity = 10f,
                    StartColor = new Color(1, 0, 0), EndColor = new Color(0, 0, 1, 0), StartSize = 0.4f, EndSize = 0f },
            new() { Count = 5, Delay = 0.5f, Lifetime = 0.2f, Speed = 1f, Spread = 180f },
        };
        obj.SetActive(true);
        return fx;
    }

    // An effect added to a shown object plays on enable before its bursts are set: that play throws nothing,
    // whether or not room is made for the bursts afterwards; a play after it throws them all, growing nothing.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void RoomMadeAfterTheBurstsAreSetChangesNoPlay(bool reserve)
    {
        using var rt = new Runtime();
        var fx = new SceneObject("fx").AddComponent<ParticleEffect>();
        fx.Bursts.Add(new ParticleBurst { Count = 30, Lifetime = 1f, Speed = 1f });
        fx.PlayOnEnable = false;
        if (reserve) fx.Reserve();
        rt.Tick(0.1f);
        Assert.Empty(fx.Particles);
        Assert.False(fx.IsPlaying);

        // Two plays of 30 must give 60 particles, all still alive since a lifetime is 1 s. The
        // allocation count is taken after the first Play and checked only where room was reserved,
        // as growth is allowed otherwise.
        fx.Play();
        long before = GC.GetAllocatedBytesForCurrentThread();
        rt.Tick(0.1f);
        fx.Play();
        rt.Tick(0.1f);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(60, fx.Particles.Count);
        if (reserve) Assert.Equal(0, used);
    }

    [Fact]
    public void BurstsLeaveOnTimeMoveFallFadeAndDie()
    {
        using var rt = new Runtime();
        var fx = Effect();
        rt.Tick(0.1f);
        Assert.Empty(fx.Particles);

        fx.Transform.Position = new Vector3(0, 1, 0);
        fx.Play();
        rt.Tick(0.1f);
        Assert.Equal(12, fx.Particles.Count);
        Assert.All(fx.Particles, p =>
        {
            // Particles stand exactly at the effect's position because the tick that throws them
            // does not move them yet.
            Assert.Equal(new Vector3(0, 1, 0), p.Position);
            // Thrown along the effect's forward axis within the spread.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(20 * MathUtil.Deg2Rad) - 1e-4f);
        });

        rt.Advance(0.4f, 0.1f);                        // 0.4 s of flight
        Assert.Equal(12, fx.Particles.Count);
        // At age 0.4 of a 1 s lifetime, 0.6 of the way remains: size 0.4 × 0.6 = 0.24, and red,
        // going from 1 to 0, is at 0.6.
        var first = fx.Particles[0];
        Assert.Equal(0.4f, first.Age, 3);
        Assert.Equal(0.24f, first.Size, 3);            // 0.4 → 0 over the lifetime
        Assert.Equal(0.6f, first.Color.R, 3);
        Assert.True(first.Velocity.Y < 0 || first.Position.Z > 1.2f);

        rt.Tick(0.1f);                                 // 0.5 s: the delayed burst
        // The 12 old particles and 5 new ones make 17. With the last burst thrown the effect no
        // longer plays, though its particles live on.
        Assert.Equal(17, fx.Particles.Count);
        Assert.False(fx.IsPlaying);
        // The first burst reaches 1.1 s, beyond its lifetime of 1 s, and the second outlives its
        // 0.2 s, so nothing remains.
        rt.Advance(0.6f, 0.1f);
        Assert.Empty(fx.Particles);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void PooledEffectsPlayWhenSwitchedOnAndClearWhenSwitchedOff()
    {
        using var rt = new Runtime();
        var fx = Effect(playOnEnable: true);
        fx.Transform.Position = new Vector3(3, 0, 0);   // placed after switching on, as a pool does
        rt.Tick(0.1f);
        Assert.Equal(12, fx.Particles.Count);
        Assert.Equal(new Vector3(3, 0, 0), fx.Particles[0].Position);

        // Stop cancels the burst still to come but leaves flying particles alone; deactivating the
        // object clears them at once, without a tick.
        fx.Stop();
        rt.Advance(0.5f, 0.1f);
        Assert.Equal(12, fx.Particles.Count);          // the delayed burst was stopped
        fx.SceneObject.SetActive(false);
        Assert.Empty(fx.Particles);
    }

    [Fact]
    public void BadBurstsAreRefused()
    {
        using var rt = new Runtime();
        var fx = new SceneObject("fx").AddComponent<ParticleEffect>();
        // A lifetime of zero is accepted when the list is assigned and refused when Play is
        // called.
        fx.Bursts = new List<ParticleBurst> { new() { Lifetime = 0 } };
        Assert.Throws<ArgumentOutOfRangeException>(fx.Play);
    }
}
