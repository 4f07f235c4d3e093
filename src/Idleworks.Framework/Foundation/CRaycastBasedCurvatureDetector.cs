using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// Probes how much a surface bends around a point by casting rays at it. The probe needs physics ray casts, which are
/// not wired into this assembly yet: it reports that and returns the "nothing hit" answer.
/// </summary>
public static class CRaycastBasedCurvatureDetector
{
    public static float ComputeMaxCurvatureChange(SceneObject obj, Vector3 ray_orgin, Vector3 surface_normal, float radius, float sample_count)
    {
        Log.Error("CRaycastBasedCurvatureDetector.ComputeMaxCurvatureChange: physics ray casts are not wired yet");
        return float.MaxValue;
    }
}
