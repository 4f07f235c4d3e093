using System.Numerics;
using Idleworks.Framework.Foundation;

namespace Idleworks.Factory.Cow;

/// <summary>
/// The cow's hold on its udder's soft body: it pulls the first particles of a teat's particle group and tells where a
/// teat's tip is. The groups are those of the first body in <see cref="Solver"/>.
/// </summary>
public class CPariticleGrabIF : CJobBase
{
    public SoftBodySolver? Solver;

    ParticleGroup? Group(int group_index)
    {
        if (Solver == null || Solver.Bodies.Count == 0) return null;
        var groups = Solver.Bodies[0].Groups;
        return group_index >= 0 && group_index < groups.Count ? groups[group_index] : null;
    }

    /// <summary>Sets (does not add) the external force of the group's first <paramref name="max_particle_count"/> particles.</summary>
    public void ApplyForce(int group_index, Vector3 force, int max_particle_count)
    {
        var group = Group(group_index);
        if (group == null) return;
        var local = Solver!.Transform.InverseTransformDirection(force);
        int n = Math.Min(group.Count, max_particle_count);
        for (int i = 0; i < n; i++) Solver.SetExternalForce(group[i], local);
    }

    /// <summary>The mean world position of the group's particles; this object's position without the group.</summary>
    public Vector3 GetParticleWorldPosition(int meme_ind)
    {
        var group = Group(meme_ind);
        if (group == null || group.Count == 0) return Transform.Position;
        var sum = Vector3.Zero;
        for (int i = 0; i < group.Count; i++) sum += Solver!.GetWorldPosition(group[i]);
        return sum / group.Count;
    }

    // Hooks for a particle picker placed in the level; the udder is pulled by the cow, not by picking.
    public void OnPaticlePicked(ParticlePick pick) { }
    public void OnPaticleHeld(ParticlePick pick) { }
    public void OnPaticleDragged(ParticlePick pick) { }
    public void OnPaticleReleased(ParticlePick pick) { }
}
