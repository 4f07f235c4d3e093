using System.Numerics;

namespace Idleworks.Engine.SoftBody;

public enum SoftBodyShape { Sphere, Box }

/// <summary>A named set of a body's particles: those whose rest position lies within <see cref="Radius"/> of <see cref="Center"/>.</summary>
public sealed class ParticleGroupRegion
{
    public string Name = "";

    /// <summary>In the body's local space.</summary>
    public Vector3 Center;

    public float Radius = 0.1f;
}

/// <summary>
/// How a soft body is made (level data): a lattice of particles filling a box or an ellipsoid of <see cref="Size"/>
/// around the body's origin, each tied to its lattice neighbours (sides and diagonals) by a spring and, more loosely,
/// to its rest position, so that the shape gives under force and springs back. Groups pick particles by region;
/// the particles of <see cref="PinnedGroup"/> do not move against the body.
/// </summary>
public sealed class SoftBodyBlueprint
{
    public const int MaxResolution = 16;

    public SoftBodyShape Shape = SoftBodyShape.Sphere;

    /// <summary>Full extents along the body's local axes.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>Particles along the longest axis (2 to <see cref="MaxResolution"/>).</summary>
    public int Resolution = 5;

    /// <summary>Kilograms per particle.</summary>
    public float ParticleMass = 0.1f;

    /// <summary>Collision radius of each particle; 0 or less uses half the lattice spacing.</summary>
    public float ParticleRadius;

    /// <summary>Stiffness of each spring between neighbours, newtons per metre of stretch; 0 or less for none.</summary>
    public float Stiffness = 50f;

    /// <summary>Stiffness of each particle's tie to its rest position, newtons per metre; 0 for none.</summary>
    public float ShapeStiffness = 20f;

    public List<ParticleGroupRegion> Groups = new();

    /// <summary>Index into <see cref="Groups"/> of the particles held fast, or -1.</summary>
    public int PinnedGroup = -1;

    /// <summary>The particles' rest positions, springs and group members (indices into the positions).</summary>
    internal void Build(List<Vector3> rest, List<(int a, int b)> springs, List<List<int>> groups, out float spacing)
    {
        int resolution = Math.Clamp(Resolution, 2, MaxResolution);
        var size = Vector3.Max(Size, new Vector3(1e-4f));
        float longest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        spacing = longest / (resolution - 1);
        int nx = Count(size.X, spacing), ny = Count(size.Y, spacing), nz = Count(size.Z, spacing);
        var index = new int[nx, ny, nz];
        var half = size * 0.5f;
        for (int i = 0; i < nx; i++)
        for (int j = 0; j < ny; j++)
        for (int k = 0; k < nz; k++)
        {
            var p = new Vector3(Along(i, nx, half.X), Along(j, ny, half.Y), Along(k, nz, half.Z));
            bool inside = Shape == SoftBodyShape.Box || (p / half).LengthSquared() <= 1.0001f;
            index[i, j, k] = inside ? rest.Count : -1;
            if (inside) rest.Add(p);
        }
        // Each lattice neighbour once: the 13 of the 26 directions that point "forward".
        for (int i = 0; i < nx; i++)
        for (int j = 0; j < ny; j++)
        for (int k = 0; k < nz; k++)
        {
            int a = index[i, j, k];
            if (a < 0) continue;
            for (int di = -1; di <= 1; di++)
            for (int dj = -1; dj <= 1; dj++)
            for (int dk = -1; dk <= 1; dk++)
            {
                if (di * 9 + dj * 3 + dk <= 0) continue;
                int x = i + di, y = j + dj, z = k + dk;
                if (x < 0 || y < 0 || z < 0 || x >= nx || y >= ny || z >= nz) continue;
                int b = index[x, y, z];
                if (b >= 0) springs.Add((a, b));
            }
        }
        foreach (var region in Groups)
        {
            var members = new List<int>();
            groups.Add(members);
            if (region == null) continue;
            float r2 = region.Radius * region.Radius;
            for (int p = 0; p < rest.Count; p++)
                if (Vector3.DistanceSquared(rest[p], region.Center) <= r2) members.Add(p);
        }
    }

    static int Count(float extent, float spacing) => Math.Max(1, (int)MathF.Round(extent / spacing) + 1);

    static float Along(int i, int n, float half) => n == 1 ? 0f : -half + 2f * half * i / (n - 1);
}
