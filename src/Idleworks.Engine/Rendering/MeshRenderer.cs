namespace Idleworks.Engine.Rendering;

/// <summary>Draws a <see cref="Mesh"/> at its object's world pose; without a mesh it draws nothing.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;

    public override BoundingBox LocalBounds => Mesh?.Bounds ?? default;
}
