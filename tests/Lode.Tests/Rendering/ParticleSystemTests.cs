/*
 * Runs particle systems in a headless runtime and compares their live particles with
 * hand-calculated motion, colour and lifetime. Most tests build one system through Make, call
 * Play, advance time with Step or StepSeconds, and then read particles, particleCount and the
 * playing flags. A burst is there as soon as Play returns, so birth values can be read before the
 * first step. Particle choices vary at random, so the assertions use ranges, set membership or
 * counts of distinct values wherever variation is switched on.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Xunit;

namespace Lode.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds a system one unit above the origin while the scene loads. Both variations are zeroed
    /// before setup runs, so a test gets uniform particles unless its setup turns variation back
    /// on.
    /// </summary>
    private static ParticleSystem Make(HeadlessRuntime rt, Action<ParticleSystem> setup)
    {
        ParticleSystem ps = null!;
        rt.LoadScene(_ =>
        {
            ps = new GameObject("sparks").AddComponent<ParticleSystem>();
            ps.transform.position = new Vector3(0, 1, 0);
            ps.lifetimeVariation = 0f;
            ps.speedVariation = 0f;
            setup(ps);
        });
        return ps;
    }

    [Fact]
    public void BurstFliesUpFallsBackAndDiesAfterItsLifetime()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var ps = Make(rt, p => { p.burstCount = 12; p.startLifetime = 1f; p.startSpeed = 4f; p.spreadAngle = 0f; });
        ps.Play();
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);

        rt.StepSeconds(0.2f);
        // Starting at height 1 with speed 4, the height after 0.2 s is about 1 + 0.8 - 0.2 = 1.6,
        // and the speed about 4 - 1.96 = 2.04. The limits, 1.5 and roughly 2.53, leave room for
        // the size of the time step.
        var early = ps.particles[0];
        Assert.True(early.position.Y > 1.5f, $"rose to {early.position.Y}");
        Assert.True(early.velocity.Y < 4f - 9.81f * 0.15f);
        Assert.True(early.size < ps.startSize && early.color.a < 1f);

        // Brings the total to 1.1 s, past the one-second lifetime. With the burst dead and nothing
        // left to emit, isPlaying turns false without a call to Stop.
        rt.StepSeconds(0.9f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    // Lives of many lengths end in between one another: each frame the survivors are exactly the ones whose
    // life is not over, still in birth order, each carried on from its own last state.
    [Fact]
    public void SurvivorsKeepTheirBirthOrderAndTheirOwnMotionAsOthersDie()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var ps = Make(rt, p => { p.burstCount = 60; p.startLifetime = 0.6f; p.lifetimeVariation = 0.9f; p.startSpeed = 3f; p.speedVariation = 0.5f; p.spreadAngle = 40f; });
        ps.Play();
        // ToArray takes a snapshot, so the state before a step can still be compared after it.
        var last = ps.particles.ToArray();
        Assert.True(last.Select(p => p.lifetime).Distinct().Count() > 50, "the lives should differ");
        float age = 0f;
        for (int frame = 0; frame < 120 && ps.particleCount > 0; frame++)
        {
            rt.Step();
            // The same sum, in the same order, as each particle's own age.
            age += Time.deltaTime;
            var now = ps.particles.ToArray();
            // Filtering the previous snapshot keeps its order, so comparing lifetimes in sequence
            // catches both a wrong survivor and a reordering. A particle is gone once its age
            // reaches its lifetime, hence the strict comparison.
            var expected = last.Where(p => age < p.lifetime).ToArray();
            Assert.Equal(expected.Select(p => p.lifetime), now.Select(p => p.lifetime));
            // Index k pairs the same particle in both arrays, as the lifetimes have just matched.
            // Age must rise and gravity must lower the vertical speed; a particle left unstepped
            // would fail both.
            for (int k = 0; k < now.Length; k++)
                Assert.True(now[k].age > expected[k].age && now[k].velocity.Y < expected[k].velocity.Y, $"particle {k} did not move on from its own state");
            last = now;
        }
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void PiecesKeepAColourOfTheirOwnFromTheSetAndFadeOnlyInAlpha()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var set = new[] { new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1), new Color(1, 1, 0, 1) };
        var ps = Make(rt, p => { p.burstCount = 200; p.colors = set; p.startColor = Color.white; p.endColor = new Color(1, 1, 1, 0); p.startLifetime = 2f; });
        ps.Play();
        var born = ps.particles.ToArray().Select(p => p.color).ToList();
        // Both directions matter: each colour of the set turns up among the 200 pieces, and no
        // piece has a mixed colour. With even picks, missing one of four colours in 200 draws is
        // practically impossible.
        Assert.All(set, c => Assert.Contains(c, born));
        Assert.All(born, c => Assert.Contains(c, set));

        rt.StepSeconds(1f);
        foreach (var p in ps.particles)
        {
            // Start and end colour are both white and differ only in alpha, so the tint's red,
            // green and blue must come through unchanged. Halfway through the two-second life,
            // alpha has gone from 1 to about 0.5.
            Assert.Equal((p.tint.r, p.tint.g, p.tint.b), (p.color.r, p.color.g, p.color.b));
            Assert.InRange(p.color.a, 0.4f, 0.6f);
        }
    }

    [Fact]
    public void DragSlowsTheFallToADriftAndSpinTumblesEachPieceAtItsOwnPace()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        ParticleSystem free = null!, light = null!;
        rt.LoadScene(_ =>
        {
            free = new GameObject("heavy").AddComponent<ParticleSystem>();
            light = new GameObject("confetti").AddComponent<ParticleSystem>();
            foreach (var p in new[] { free, light })
            {
                p.burstCount = 30;
                p.startSpeed = 0f;
                p.startLifetime = 10f;
                p.lifetimeVariation = 0f;
            }
            light.drag = 2f;
            light.spin = 360f;
        });
        free.Play();
        light.Play();
        // The starting angles are kept because the turn is measured as a difference; a piece need
        // not start at zero.
        var angles = light.particles.ToArray().Select(p => p.spinAngle).ToArray();
        rt.StepSeconds(3f);
        float freeFall = free.particles[0].velocity.Y;
        var pieces = light.particles.ToArray();
        // Air resistance of 2 a second against gravity: about 9.81 / 2 down, and no faster.
        Assert.InRange(pieces[0].velocity.Y, -9.81f / 2f - 0.3f, -9.81f / 2f + 0.3f);
        // Three seconds of free fall give about 9.81 · 3 = 29.4 down, well beyond the speed at
        // which drag holds the light pieces.
        Assert.True(freeFall < -25f, $"without drag it falls on ({freeFall})");
        Assert.All(pieces, p => Assert.InRange(p.spinAxis.Length(), 0.999f, 1.001f));
        var turned = pieces.Select((p, i) => MathF.Abs(p.spinAngle - angles[i])).ToArray();
        // A spin of 360 degrees a second is 2π radians, so 6π in three seconds. The accepted band
        // runs from half that rate to the full rate, with 0.1% for rounding.
        Assert.All(turned, t => Assert.InRange(t, 3f * MathF.PI * 0.999f, 6f * MathF.PI * 1.001f));
        Assert.True(turned.Distinct().Count() > 20, "every piece keeps its own pace");
        // A system without spin leaves the axis at zero, so only spinning pieces can be expected
        // to have a unit axis.
        Assert.Equal(Vector3.Zero, free.particles[0].spinAxis);
    }

    [Fact]
    public void StreamEmitsAtItsRateForItsDuration()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var ps = Make(rt, p => { p.burstCount = 0; p.emissionRate = 50f; p.duration = 0.5f; p.startLifetime = 5f; p.gravityModifier = 0f; });
        ps.Play();
        rt.StepSeconds(1f);
        // 50 a second for 0.5 s makes 25, give or take one for where the frames fall. The
        // five-second lifetime keeps all of them alive, which is why isPlaying is still true
        // although emission has ended.
        Assert.InRange(ps.particleCount, 24, 26);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
    }

    [Fact]
    public void StopEndsEmissionAndKeepsTheLiveParticles()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var ps = Make(rt, p => { p.burstCount = 5; p.emissionRate = 100f; p.loop = true; p.startLifetime = 5f; });
        ps.Play();
        rt.StepSeconds(0.1f);
        ps.Stop();
        int count = ps.particleCount;
        rt.StepSeconds(0.5f);
        // After Stop, isPlaying is false even with live particles, unlike a stream that simply
        // runs out. The unchanged count shows that nothing was born or removed in the half second
        // since.
        Assert.False(ps.isPlaying);
        Assert.Equal(count, ps.particleCount);
    }

    [Fact]
    public void SpreadAngleBoundsTheDirections()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        var ps = Make(rt, p => { p.burstCount = 200; p.spreadAngle = 20f; p.maxParticles = 1000; });
        ps.transform.eulerAngles = new Vector3(90, 0, 0); // up axis now points along +z
        // No step follows, so the velocities read below are those at birth, before gravity can
        // bend them out of the cone.
        ps.Play();
        foreach (var p in ps.particles)
        {
            float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(p.velocity), Vector3.UnitZ)) * Quaternions.Rad2Deg;
            Assert.True(angle <= 20.01f, $"particle at {angle} degrees");
        }
    }

    [Fact]
    public void SystemsThatTakeTurnsKeepTheirOwnParticles()
    {
        using var rt = new HeadlessRuntime(logToFile: false);
        ParticleSystem a = null!, b = null!;
        rt.LoadScene(_ =>
        {
            a = new GameObject("a").AddComponent<ParticleSystem>();
            b = new GameObject("b").AddComponent<ParticleSystem>();
            b.transform.position = new Vector3(10, 0, 0);
            foreach (var ps in new[] { a, b })
            {
                ps.burstCount = 40;
                ps.startLifetime = 0.5f;
                ps.lifetimeVariation = 0f;
                ps.gravityModifier = 0f;
                ps.spreadAngle = 0f;
                ps.startSpeed = 1f;
            }
        });
        a.Play();
        rt.StepSeconds(0.6f);
        Assert.Equal(0, a.particleCount);

        // b may now hold what a held; a playing again must not write into it.
        b.Play();
        // Two plays in a row add up: the second burst joins the first, giving 2 · 40 = 80
        // particles.
        a.Play();
        a.Play();
        rt.StepSeconds(0.1f);

        Assert.Equal(40, b.particleCount);
        Assert.Equal(80, a.particleCount);
        // Without spread, gravity or speed variation the particles rise straight up, so X stays at
        // the emitter's own 10 or 0. A particle written into the other system's storage would be
        // 10 units off.
        foreach (var p in b.particles) Assert.InRange(p.position.X, 9.99f, 10.01f);
        foreach (var p in a.particles) Assert.InRange(p.position.X, -0.01f, 0.01f);
    }
}
