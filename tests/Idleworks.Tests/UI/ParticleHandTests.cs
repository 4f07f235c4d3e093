/*
 * Checks two components that steer a ParticleSystem on their own object: one moves an emitted
 * particle past start, tap, drag and end markers, the other sets the start size from the camera
 * distance. Both tests build their objects under a WidgetRig, advance it with Step or Seconds,
 * then read the particle system back. The waits add up, so changing one moves the moment of the
 * checks after it.
 */
using System.Numerics;
using Idleworks.Framework.UI;

namespace Idleworks.Tests.UI;

public class ParticleHandTests
{
    static Transform Marker(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    [Fact]
    public void Each_emitted_particle_plays_one_gesture_between_the_markers_and_is_ended_by_it()
    {
        using var rig = new WidgetRig();
        var obj = new SceneObject("Hand");
        var system = obj.AddComponent<ParticleSystem>();
        system.PlayOnEnable = false;
        // With a zero rate and PlayOnEnable off, the later Emit(1) supplies the single particle
        // that the one-element array is sized for.
        system.EmissionRate = 0f;
        system.StartSpeed = 0f;
        system.StartSize = 0.5f;
        system.SimulationSpace = ParticleSimulationSpace.World;
        var start = Marker("Start", new Vector3(0f, -3f, 0f));
        var tap = Marker("Tap", new Vector3(0f, 0f, 0f));
        var drag = Marker("Drag", new Vector3(0f, 2f, 0f));
        var end = Marker("End", new Vector3(2f, 2f, 0f));
        var indicator = rig.Configure<CTouchDragIndicator>(obj, i =>
        {
            i.StartPosition = start;
            i.TapPosition = tap;
            i.DragPosition = drag;
            i.EndPosition = end;
        });
        rig.Step();
        Assert.Equal(0.5f, indicator.StartSize);
        Assert.Equal(1f + 0.5f + 1f + 0.5f + 0.6f + 1f, system.StartLifetime.Min, 4);

        system.Play();
        system.Emit(1);
        rig.Step();
        Assert.True(indicator.IsPlaying);
        Assert.Equal(1, rig.Logs.Count("Started"));
        var p = new Particle[1];
        rig.Seconds(1.05f);
        system.GetParticles(p);
        Assert.True(Vector3.Distance(tap.Position, p[0].Position) < 0.01f, "at " + p[0].Position);
        rig.Seconds(1.8f);
        system.GetParticles(p);
        Assert.True(Vector3.Distance(drag.Position, p[0].Position) < 0.01f, "at " + p[0].Position);
        Assert.True(p[0].Size < 0.5f, "still pressed: " + p[0].Size);
        rig.Seconds(0.35f);
        system.GetParticles(p);
        Assert.Equal(0.5f, p[0].Size, 3);
        rig.Seconds(0.75f);
        // The waits total 1.05 + 1.8 + 0.35 + 0.75 = 3.95 seconds, short of the 4.6 second
        // lifetime checked above, so the gesture removes the particle and not its age.
        Assert.Equal(0, system.ParticleCount);
        Assert.False(indicator.IsPlaying);
        Assert.Equal(1, rig.Logs.Count("Stopped"));
    }

    [Fact]
    public void The_particle_hand_grows_with_its_distance_from_the_camera()
    {
        using var rig = new WidgetRig();
        var cam = new SceneObject("Camera") { Tag = SceneCamera.MainCameraTag };
        cam.AddComponent<SceneCamera>();
        var hand = new SceneObject("Hand");
        var system = hand.AddComponent<ParticleSystem>();
        hand.AddComponent<CHandIndicator>();

        hand.Transform.Position = new Vector3(0f, 0f, 10f);
        rig.Step();
        // Distance 10 gives 1.5 and distance 20 gives 3, or 0.15 per unit. The size is refreshed
        // during a step, so a move needs one before it is read.
        Assert.Equal(1.5f, system.StartSize.Min, 4);
        hand.Transform.Position = new Vector3(0f, 0f, 20f);
        rig.Step();
        Assert.Equal(3f, system.StartSize.Min, 4);
    }
}
