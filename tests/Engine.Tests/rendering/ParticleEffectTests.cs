/*
 * Steps particle effects frame by frame and checks how many particles are alive, where they are
 * and whether the effect still plays. Nearly all of the tests build their effect through
 * MakeEffect, which starts from quiet settings, lets the test change them and then calls Play, so
 * any particle seen comes from what the test asked for. The expected counts treat 60 frames as one
 * second. The PlayOnAwake test builds its own object, because it needs the effect hidden before it
 * can start.
 */
using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Tests.Rendering;

public class ParticleEffectTests : EngineTest
{
    /// <summary>
    /// Setup runs after the quiet defaults and before Play, so whatever a test sets there wins over
    /// them and is in place when the effect starts.
    /// </summary>
    private static ParticleEffect MakeEffect(Action<ParticleEffect> setup, string name = "Fx")
    {
        var o = new SceneObject(name);
        var fx = o.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.EmissionRate = 0f;
        // Ten seconds outlasts the longest run made through this helper (150 frames, 2.5 s), so no
        // particle dies of age unless a test shortens the lifetime.
        fx.StartLifetime = FloatRange.Constant(10f);
        setup(fx);
        fx.Play();
        return fx;
    }

    [Fact]
    public void BurstsFireAtTheirTimesWhateverTheirListOrder()
    {
        var fx = MakeEffect(f =>
        {
            f.Bursts.Add(new ParticleBurst(0.5f, 10));
            f.Bursts.Add(new ParticleBurst(0f, 25));
        });
        // After 1 frame only the burst at 0 has fired. After 29 frames the clock stands near 0.483
        // s, still short of 0.5, and after 31 it is near 0.517, so the second burst adds its 10.
        Frames(1);
        Assert.Equal(25, fx.ParticleCount);
        Frames(28);
        Assert.Equal(25, fx.ParticleCount);
        Frames(2);
        Assert.Equal(35, fx.ParticleCount);
    }

    [Fact]
    public void LoopingRepeatsBurstsEveryCycleAndAOneShotStops()
    {
        var looping = MakeEffect(f =>
        {
            f.Duration = 1f;
            f.Bursts.Add(new ParticleBurst(0f, 5));
        }, "Loop");
        var once = MakeEffect(f =>
        {
            f.Duration = 1f;
            f.Looping = false;
            f.EmissionRate = 10f;
        }, "Once");

        // 150 frames are 2.5 cycles of one second. The looping burst fires at 0, 1 and 2 s, giving
        // 3 × 5 = 15. The one-shot emits 10 a second for one second and stops, but its particles
        // live ten, so it is alive without playing.
        Frames(150);
        Assert.Equal(15, looping.ParticleCount);
        Assert.True(looping.IsPlaying);
        Assert.Equal(10, once.ParticleCount);
        Assert.False(once.IsPlaying);
        Assert.True(once.IsAlive);
    }

    [Fact]
    public void ParticlesDieWhenTheirLifetimeRunsOut()
    {
        var fx = MakeEffect(f => f.StartLifetime = FloatRange.Constant(1f));
        fx.Emit(10);
        // 59 frames fall just short of the one-second lifetime and 61 just past it; frame 60
        // itself is not checked, as rounding could tip it either way.
        Frames(59);
        Assert.Equal(10, fx.ParticleCount);
        Frames(2);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void EmissionRateAddsParticlesPerSecondOfScaledTimeAndPausingFreezesIt()
    {
        var fx = MakeEffect(f => f.EmissionRate = 30f);
        Frames(60);
        Assert.InRange(fx.ParticleCount, 29, 31);
        // With the time scale at zero the frames still run but carry no time, so neither the count
        // nor a particle's position may change.
        Time.TimeScale = 0f;
        var before = fx.Particles[0].Position;
        Frames(60);
        Assert.InRange(fx.ParticleCount, 29, 31);
        Assert.Equal(before, fx.Particles[0].Position);
    }

    [Fact]
    public void GravityPullsParticlesDown()
    {
        var fx = MakeEffect(f =>
        {
            f.StartSpeed = FloatRange.Constant(0f);
            f.GravityModifier = 1f;
        });
        fx.Emit(1);
        Frames(60);
        var p = fx.Particles[0];
        // A fall from rest for one second covers half the gravity figure, about 4.9 at 9.8. Adding
        // speed frame by frame shifts that by about 0.08, which the range allows.
        Assert.InRange(p.Position.Y, -5.2f, -4.7f);
        Assert.Equal(-ParticleEffect.Gravity, p.Velocity.Y, 1);
    }

    [Fact]
    public void TheSameSetupGivesTheSameParticlesAndAnotherSeedDiffers()
    {
        Vector3[] Run(int seed)
        {
            // Each run starts from a reset world, so the second cannot pick up anything left by
            // the first.
            Runtime.Reset();
            var fx = MakeEffect(f =>
            {
                f.Seed = seed;
                f.EmissionRate = 20f;
                f.StartSpeed = new FloatRange(1f, 3f);
                f.Shape = ParticleShape.Sphere;
                f.Radius = 0.5f;
            });
            Frames(45);
            var ps = fx.Particles;
            // Positions are copied out, so the result can still be compared after the next run has
            // reset the world.
            var result = new Vector3[ps.Length];
            for (int i = 0; i < ps.Length; i++)
            {
                result[i] = ps[i].Position;
            }

            return result;
        }

        var a = Run(1);
        var b = Run(1);
        var c = Run(2);
        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void StopEndsEmissionButLetsLiveParticlesFinishUnlessCleared()
    {
        var fx = MakeEffect(f => f.EmissionRate = 60f);
        Frames(30);
        int live = fx.ParticleCount;
        fx.Stop();
        // The particles have over nine seconds left, so an unchanged count shows both that
        // emission ended and that Stop alone removed nothing.
        Frames(30);
        Assert.False(fx.IsPlaying);
        Assert.Equal(live, fx.ParticleCount);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void NoMoreThanTheMaximumLiveAtOnce()
    {
        var fx = MakeEffect(f =>
        {
            f.MaxParticles = 8;
            f.Bursts.Add(new ParticleBurst(0f, 50));
        });
        // Particles emitted by hand and by bursts share one cap: 3 plus 50 would be 53, but the
        // count ends at 8.
        fx.Emit(3);
        Frames(1);
        Assert.Equal(8, fx.ParticleCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectIsShownAndHiddenEffectsDoNotAdvance()
    {
        var o = new SceneObject("Smoke");
        // The object is hidden before the component is added, so PlayOnAwake has to wait until it
        // is shown.
        o.SetActive(false);
        var fx = o.AddComponent<ParticleEffect>();
        fx.EmissionRate = 60f;
        Frames(10);
        Assert.False(fx.IsPlaying);
        o.SetActive(true);
        Assert.True(fx.IsPlaying);
        Frames(30);
        int n = fx.ParticleCount;
        // 30 frames at 60 a second give about 30. The 10 hidden frames before that must not be
        // made up for, or the count would be near 40.
        Assert.InRange(n, 29, 31);
        o.SetActive(false);
        Frames(30);
        Assert.Equal(n, fx.ParticleCount);
    }

    [Theory]
    [InlineData(false, 0f, 0f, -90f)]
    [InlineData(true, 0f, 0f, -90f)]
    [InlineData(true, 30f, 120f, 0f)]
    public void ConeParticlesLeaveAlongTheObjectsUpAxisOrItsForwardAxis(bool alongForward, float ex, float ey, float ez)
    {
        var fx = MakeEffect(f =>
        {
            f.Shape = ParticleShape.Cone;
            f.ConeAngle = 10f;
            f.Radius = 0.5f;
            f.ConeAlongForward = alongForward;
        });
        // The turn comes after Play but before Emit, so the directions must follow the rotation at
        // the moment of emission.
        fx.Transform.Rotation = MathX.Euler(ex, ey, ez);
        fx.Emit(20);
        var axis = alongForward ? fx.Transform.Forward : fx.Transform.Up;
        foreach (var p in fx.Particles)
        {
            // A direction 10° off the axis has a dot product of about 0.985, so 0.98 (about 11.5°)
            // admits the whole cone with little to spare.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), axis) > 0.98f);

            // They start on the disc across the axis, not along it.
            Assert.InRange(MathF.Abs(Vector3.Dot(p.Position - fx.Transform.Position, axis)), 0f, 1e-4f);
        }
    }
}
