using System.Numerics;
using Idleworks.Framework.App;
using Idleworks.Framework.Foundation;
using Idleworks.Framework.Motion;
using Idleworks.Framework.UI;

namespace Idleworks.Bench;

/// <summary>
/// Joystick-driven walkers in steady play: a stick held and let go by the keys, 100 drivers with their motion
/// controllers on one floor, a look queue stepping beside them, a camera shake and a pulsing blend-shape pipe.
/// </summary>
public static class MotionDriveBench
{
    public static void Run()
    {
        using var host = HeadlessHost.Create();
        new SceneObject("Events").AddComponent<CSubjectCreator>();
        new SceneObject("Runner").AddComponent<CJobRunner>();
        var floor = new SceneObject("Floor");
        floor.SetActive(false);
        floor.AddComponent<NavSurface>().Size = new Vector3(80f, 0f, 80f);
        floor.SetActive(true);
        var round = new SceneObject("Round").AddComponent<CGameManagerBase>();
        round.Joystick = new SceneObject("Stick").AddComponent<COnScreenJoystick>();
        var looks = new SceneObject("Looks");
        looks.SetActive(false);
        looks.AddComponent<CCamLookManager>().UpdateStartMode = EUpdateStartMode.Immediate;
        looks.SetActive(true);
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("Walker " + i);
            o.SetActive(false);
            o.Transform.Position = new Vector3(i % 10 * 6f - 30f, 0f, i / 10 * 6f - 30f);
            o.AddComponent<NavAgent>().Speed = 6f;
            o.AddComponent<CNavmeshBasedMotionController>().UpdateRotationByNavMeshAgent = i % 2 == 0;
            o.AddComponent<CNavMeshDriver>().UpdateStartMode = EUpdateStartMode.Immediate;
            o.SetActive(true);
        }
        var cam = new SceneObject("Cam");
        cam.AddComponent<VirtualCamera>();
        cam.AddComponent<VirtualCameraNoise>();
        var shaker = cam.AddComponent<CCameraShaker>();
        var pipe = new SceneObject("Pipe");
        pipe.SetActive(false);
        var weights = pipe.AddComponent<BlendShapeWeights>();
        weights.ShapeNames.AddRange(new[] { "a", "b", "c", "d" });
        pipe.AddComponent<CBlendShapeController>().SkinnedMesh = weights;
        var pulse = pipe.AddComponent<CBlendShapeDelayedAnimator>();
        pulse.PreDelaySec = new[] { 0f, 0.1f, 0.2f, 0.3f };
        pulse.BlendShapeDurationSec = new[] { 0.4f, 0.4f, 0.4f, 0.4f };
        pulse.PostDelaySec = new[] { 0.3f, 0.2f, 0.1f, 0f };
        pipe.SetActive(true);
        pulse.StartAnimate();

        int frame = 0;
        BenchReport.Measure("motion: 100 joystick drivers", 2000, 2000, () =>
        {
            // Hold the stick for a second, let it go for half of one, turning a quarter each time.
            int phase = frame++ % 90;
            var key = (frame / 90 % 4) switch { 0 => Key.W, 1 => Key.D, 2 => Key.S, _ => Key.A };
            if (phase == 0) host.Drive.KeyDown(key);
            else if (phase == 60) host.Drive.KeyUp(key);
            if (frame % 120 == 0) shaker.Shake(1f, 10f, 0.5f);
            host.Step();
        });
    }
}
