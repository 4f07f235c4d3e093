namespace Idleworks.Engine.Random;

/// <summary>A source of uniform random numbers; injectable so that tests can fix every draw.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1], both ends possible.</summary>
    float NextFloat01();

    /// <summary>An int in [min, maxExclusive); returns min when the range is empty.</summary>
    int NextInt(int min, int maxExclusive);
}

/// <summary>The default seedable source.</summary>
public sealed class SeededRandomSource : IRandomSource
{
    readonly System.Random _random;

    public SeededRandomSource(int seed) => _random = new System.Random(seed);
    public SeededRandomSource() => _random = new System.Random();

    // Drawing from 2^24 + 1 steps makes both 0 and 1 reachable with equal weight.
    public float NextFloat01() => _random.Next(0, (1 << 24) + 1) / (float)(1 << 24);

    public int NextInt(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);
}
