/*
 * Checks particle bursts, timed emission, scaling, gravity and deactivation by stepping a headless
 * scene and reading back the results. The constructor puts one emitter at the centre of the canvas
 * with fixed lifetime, speed and size, so a test can work out its figures by hand. Tests emit or
 * play, advance frames of 0.05 s through the host, then read the emitter or a freshly collected
 * draw list.
 */
using System.Numerics;

namespace Idleworks.Tests.Engine.UI;

public sealed class UiParticleEmitterTests : IDisposable
{
    readonly UiScene _ui = new();
    readonly UiParticleEmitter _sparkles;

    public UiParticleEmitterTests()
    {
        Rng.Seed(7);
        _ui.Host.FrameDelta = 0.05f;
        _sparkles = _ui.Rect("sparkles", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100))
            .Owner.AddComponent<UiParticleEmitter>();
        _sparkles.PlayOnEnable = false;
        // The component was added before PlayOnEnable could be cleared, so it is stopped here; the
        // exact counts below need a start from zero.
        _sparkles.Stop(true);
        _sparkles.Lifetime = new Vector2(0.5f, 0.5f);
        _sparkles.Speed = new Vector2(100f, 100f);
        _sparkles.Size = new Vector2(20f, 20f);
        _sparkles.Sprite = "sparkle";
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ABurstFliesOutFadesAndIsGone()
    {
        _sparkles.Emit(6);
        Assert.True(_sparkles.IsAlive);
        Assert.False(_sparkles.IsPlaying);
        // Two frames are 0.1 s: at speed 100 that is 10 units of travel, and a fifth of the 0.5 s
        // life leaves alpha at 0.8.
        _ui.Host.StepFrames(2);
        Assert.All(_sparkles.Positions.ToArray(), p => Assert.Equal(10f, p.Length(), 2));

        var list = _ui.Draw();
        Assert.Equal(6, list.CountOf(_sparkles));
        var cmd = list.Commands[list.IndexOf(_sparkles)];
        Assert.Equal(UiDrawKind.Particle, cmd.Kind);
        Assert.Equal("sparkle", cmd.Sprite);
        Assert.Equal(20f, cmd.Rect.Width, 3);
        Assert.Equal(1f - 0.2f, cmd.Color.A, 3);
        var centre = new Vector2(cmd.Rect.X + cmd.Origin.X, cmd.Rect.Y + cmd.Origin.Y);
        Assert.Equal(10f, Vector2.Distance(centre, new Vector2(540, 960)), 2);

        // Twelve frames in total make 0.6 s, past the 0.5 s lifetime.
        _ui.Host.StepFrames(10);
        Assert.False(_sparkles.IsAlive);
        Assert.Equal(0, _ui.Draw().CountOf(_sparkles));
    }

    [Fact]
    public void APlayedEmitterEmitsAtItsRateForItsDurationWithinItsCapacity()
    {
        _sparkles.Loop = false;
        _sparkles.Duration = 0.5f;
        _sparkles.EmissionRate = 20f;
        _sparkles.Lifetime = new Vector2(5f, 5f);
        _sparkles.Play();
        _ui.Host.StepSeconds(1f);
        Assert.False(_sparkles.IsPlaying);
        // 20 per second for 0.5 s gives 10; 9 is allowed for rounding in the summed frame times.
        // The 5 s lifetime keeps early particles from expiring before the count.
        Assert.InRange(_sparkles.ParticleCount, 9, 10);

        _sparkles.Capacity = 4;
        _sparkles.Emit(10);
        Assert.Equal(4, _sparkles.ParticleCount);
    }

    [Fact]
    public void ScaleGravityAndDeactivation()
    {
        _sparkles.Scale = 2f;
        _sparkles.Speed = Vector2.Zero;
        _sparkles.Gravity = new Vector2(0, -100f);
        _sparkles.Emit(1);
        _ui.Host.StepFrames(4);
        Assert.True(_sparkles.Velocities[0].Y < 0f);
        var cmd = _ui.Draw().Commands[0];
        Assert.Equal(40f, cmd.Rect.Width, 3);
        Assert.True(cmd.Rect.Y + cmd.Origin.Y < 960f);
        // The particle is drawn around this point, yet it must not catch the pointer.
        Assert.Null(_ui.System.HitTest(new Vector2(540, 960)));

        _sparkles.Owner.SetActive(false);
        _sparkles.Owner.SetActive(true);
        Assert.Equal(0, _sparkles.ParticleCount);
    }
}
