/*
 * Checks the life of particle systems by stepping the engine in frames of 0.1 seconds and looking
 * at the particles after each stretch. Effect makes a system that starts by itself on its first
 * frame, so a test can still change its settings beforehand. Tests that need exact control stop it
 * first and then call Play, or Emit and Simulate, directly. Lifetimes are chosen to fall between
 * two frames, so rounding in the summed ages cannot shift the frame in which a particle dies.
 */
using System.Numerics;

namespace Tazzle.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : EngineTest
{
    private const float Dt = 0.1f;

    /// <summary>
    /// The render lists are static, so entries left by an earlier test would spoil the count of
    /// registered particle systems.
    /// </summary>
    public ParticleSystemTests() => RenderLists.Reset();

    [Fact]
    public void BurstEmitsAgesAndDies()
    {
        var ps = Effect("pop");
        ps.BurstCount = 12;
        // Four frames bring the age to 0.4, still under 0.45, and the fifth brings it to 0.5, so
        // the burst dies there.
        ps.StartLifetime = 0.45f;

        Assert.True(ps.IsAlive);
        Assert.Equal(0, ps.ParticleCount);

        Frames(1, Dt);
        Assert.Equal(12, ps.ParticleCount);
        // The burst is emitted and aged within the same frame, so its age is already 0.1 and not
        // 0.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(Dt, p.Age, 4));

        Frames(3, Dt);
        Assert.Equal(12, ps.ParticleCount);
        Assert.True(ps.IsAlive);

        Frames(1, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void SettingsChangedRightAfterCreationApplyToTheFirstBurst()
    {
        var ps = Effect("pop");
        ps.StartSize = 0.7f;
        ps.StartColor = Color.Red;

        Frames(1, Dt);

        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.Equal(0.7f, p.StartSize);
            Assert.Equal(Color.Red, p.StartColor);
        });
    }

    [Fact]
    public void ChildSystemsPlayWithTheirParentAndKeepItAlive()
    {
        var parent = Effect("parent");
        parent.PlayOnAwake = false;
        // Both systems are stopped so that neither starts by itself. The child can then have
        // particles only because Play on the parent reached it.
        parent.Stop();
        var child = new GameObject("spark", parent.Transform).AddComponent<ParticleSystem>();
        child.PlayOnAwake = false;
        child.Stop();
        child.StartLifetime = 1f;
        parent.StartLifetime = 0.15f;
        Frames(1, Dt);
        Assert.False(parent.IsAlive);

        parent.Play();
        Frames(1, Dt);
        Assert.Equal(parent.BurstCount, parent.ParticleCount);
        Assert.Equal(child.BurstCount, child.ParticleCount);

        // Three frames after Play the age is 0.3, past the parent's 0.15 but well within the
        // child's 1.
        Frames(2, Dt);
        Assert.Equal(0, parent.ParticleCount);
        Assert.True(parent.IsAlive, "a child still has particles");

        child.GameObject.SetActive(false);
        Assert.False(parent.IsAlive, "an inactive child does not count");
    }

    [Fact]
    public void SizeAndAlphaShrinkOverLifeUnlessTurnedOff()
    {
        var ps = Effect("pop");
        ps.StartLifetime = 1f;
        ps.StartSize = 2f;
        ps.StartColor = new Color(1, 1, 1, 0.8f);
        // At half its life a particle has half its size and alpha left: 2 becomes 1, and 0.8
        // becomes 0.4.
        var half = new Particle { Age = 0.5f, Lifetime = 1f, StartSize = 2f, StartColor = ps.StartColor };

        Assert.Equal(1f, ps.SizeOf(half), 4);
        Assert.Equal(0.4f, ps.ColorOf(half).A, 4);

        ps.ShrinkOverLifetime = false;
        ps.FadeOverLifetime = false;
        Assert.Equal(2f, ps.SizeOf(half));
        Assert.Equal(0.8f, ps.ColorOf(half).A);
    }

    [Fact]
    public void GravityPullsDownAndSpeedStaysWithinItsRange()
    {
        var ps = Effect("pop");
        ps.PlayOnAwake = false;
        ps.Stop();
        ps.StartSpeed = 0;
        ps.Gravity = 10;
        ps.StartLifetime = 5;
        ps.Emit(3);

        // One second at gravity 10 gives a speed of -10. The exact fall is 5, while stepping gives
        // 4.5 or 5.5 depending on whether position or velocity moves first, so the range allows
        // for both.
        for (var i = 0; i < 10; i++)
        {
            ps.Simulate(0.1f);
        }

        Assert.All(ps.Particles.ToArray(), p =>
        {
            Assert.Equal(-10f, p.Velocity.Y, 3);
            Assert.InRange(p.Position.Y, -6f, -4f);
        });

        // The three particles from before fall at 10 and would fail the check below, so Stop has
        // to clear them.
        ps.Stop();
        ps.StartSpeed = 4;
        ps.SpeedVariation = 0.25f;
        ps.Gravity = 0;
        ps.Emit(50);
        // The variation only slows particles down: with 4 and 0.25 the speeds run from 3 to 4, not
        // up to 5.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Velocity.Length(), 2.999f, 4.001f));
    }

    [Fact]
    public void PausedTimeFreezesParticles()
    {
        var ps = Effect("pop");
        ps.StartLifetime = 0.2f;
        Frames(1, Dt);
        Time.TimeScale = 0;
        // Ten frames would add a full second, five times the lifetime, if ageing ignored the time
        // scale.
        Frames(10, Dt);
        Assert.Equal(ps.BurstCount, ps.ParticleCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WhenDone_TheEffectGoesAfterItsLastParticle_DestroyedOrLeftInactiveToPlayAgain(bool destroy)
    {
        var ps = Effect("pop");
        ps.DestroyWhenDone = destroy;
        ps.DeactivateWhenDone = !destroy;
        ps.StartLifetime = 0.25f;

        // The age is 0.2 after two frames, under the lifetime of 0.25, and two more take it past
        // the end.
        Frames(2, Dt);
        Assert.True(ps.GameObject.ActiveInHierarchy);

        Frames(2, Dt);
        Assert.Equal(!destroy, ps.GameObject.Exists());
        Assert.False(ps.GameObject.ActiveInHierarchy);
        Assert.Equal(0, RenderLists.Particles.Count);
        if (!destroy)
        {
            ps.GameObject.SetActive(true);
            Frames(1, Dt);
            Assert.Equal(ps.BurstCount, ps.ParticleCount);
        }
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysAgain()
    {
        var ps = Effect("pop");
        Frames(1, Dt);
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);

        ps.GameObject.SetActive(true);
        Frames(1, Dt);
        Assert.Equal(ps.BurstCount, ps.ParticleCount);
    }

    [Fact]
    public void ParticlesStartInsideTheEmitterDisc()
    {
        var ps = Effect("pop");
        ps.Stop();
        ps.Radius = 0.5f;
        ps.Emit(40);
        // Emit places particles at once, so the positions are checked before any movement. The
        // next assertion rules out all 40 sitting at the centre, which would also pass this one.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Position.Length(), 0f, 0.5001f));
        Assert.Contains(ps.Particles.ToArray(), p => p.Position != Vector2.Zero);
    }

    private static ParticleSystem Effect(string name) => new GameObject(name).AddComponent<ParticleSystem>();
}
