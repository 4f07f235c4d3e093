using System.Numerics;

namespace Idleworks.Framework.App;

/// <summary>A press or release of the primary pointer: engine time and screen position in pixels (bottom-left origin).</summary>
public struct SMouseData
{
    public float Time;
    public Vector3 Position;

    public SMouseData(float time, Vector3 position)
    {
        Time = time;
        Position = position;
    }
}
