using System.Numerics;
using Idleworks.Engine;

namespace Idleworks.Framework.Foundation;

/// <summary>
/// What the line helpers need of a line renderer. The engine's line renderer is not wired into this assembly yet;
/// once it is, an adapter (or the renderer itself) provides this on the line's object.
/// </summary>
public interface ILineRendererAccess
{
    int PositionCount { get; set; }
    void SetPosition(int index, Vector3 position);
    Vector3 GetPosition(int index);
    float StartWidth { get; set; }
    float EndWidth { get; set; }
    /// <summary>The renderer's own material instance (its first material), or null.</summary>
    IMaterialAccess? Material { get; }
}

/// <summary>What the line and texture helpers need of a material instance.</summary>
public interface IMaterialAccess
{
    Color Color { get; set; }
    Vector2 MainTextureScale { get; set; }
    Vector2 MainTextureOffset { get; set; }
}
