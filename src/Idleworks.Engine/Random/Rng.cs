using System.Numerics;

namespace Idleworks.Engine.Random;

/// <summary>The engine's one random generator. Set <see cref="Source"/> or call <see cref="Seed"/> to fix the draws.</summary>
public static class Rng
{
    public static IRandomSource Source { get; set; } = new SeededRandomSource();

    // A source fixed by one run (a seed, scripted draws) must not decide the next run's draws.
    static Rng() => SingletonSlots.OnReset(static () => Source = new SeededRandomSource());

    public static void Seed(int seed) => Source = new SeededRandomSource(seed);

    /// <summary>A float in [0, 1], both ends possible.</summary>
    public static float Value => Source.NextFloat01();

    /// <summary>A float in [min, max], both ends possible; the arguments may come in either order.</summary>
    public static float Range(float min, float max) => min + (max - min) * Source.NextFloat01();

    /// <summary>An int in [min, maxExclusive): the upper end is excluded. Returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => Source.NextInt(min, maxExclusive);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            // Square root of the radius draw keeps the points uniform over the area.
            float angle = Source.NextFloat01() * MathF.PI * 2f;
            float radius = MathF.Sqrt(Source.NextFloat01());
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Source.NextFloat01() * 2f - 1f;
            float angle = Source.NextFloat01() * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Source.NextFloat01());
}
