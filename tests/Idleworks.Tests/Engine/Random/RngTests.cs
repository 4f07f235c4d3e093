
/*
 * Checks the static random helper with both a fixed source, which makes results exact, and seeded
 * draws, which must repeat and stay in range. Because the source is shared by the whole process,
 * the class remembers the one it found and puts it back on disposal.
 */
namespace Idleworks.Tests.Engine.Random;

public sealed class RngTests : IDisposable
{
    readonly IRandomSource _was = Rng.Source;
    public void Dispose() => Rng.Source = _was;

    sealed class Fixed(float value) : IRandomSource
    {
        public float NextFloat01() => value;
        /// <summary>
        /// Subtracting one keeps a draw of exactly 1 below the exclusive end: for 0 to 3 it yields
        /// 2. An empty or reversed range returns min.
        /// </summary>
        public int NextInt(int min, int maxExclusive) => maxExclusive <= min ? min : min + (int)(value * (maxExclusive - min - 1));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 3.5f)]
    public void FloatRangesReachBothEnds(float draw, float expected)
    {
        Rng.Source = new Fixed(draw);
        // Linear between the ends, so 0.5 gives 2 + 0.5 * 3 = 3.5, and a draw of 1 reaches the
        // upper end itself.
        Assert.Equal(expected, Rng.Range(2f, 5f), 5);
        Assert.Equal(draw, Rng.Value);
    }

    [Fact]
    public void SeededDrawsRepeatStayInRangeAndExcludeTheIntUpperEnd()
    {
        Rng.Seed(7);
        var first = Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 3)).ToArray();
        Rng.Seed(7);
        Assert.Equal(first, Enumerable.Range(0, 50).Select(_ => Rng.Range(0, 3)).ToArray());
        Assert.All(first, v => Assert.InRange(v, 0, 2));
        // Shows that the highest allowed value does occur, which the range check alone would not.
        Assert.Contains(2, first);
        Assert.Equal(4, Rng.Range(4, 4));

        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(Rng.Value, 0f, 1f);
            Assert.InRange(Rng.InsideUnitCircle.Length(), 0f, 1.0001f);
            Assert.InRange(Rng.InsideUnitSphere.Length(), 0f, 1.0001f);
            Assert.InRange(Rng.OnUnitSphere.Length(), 0.9999f, 1.0001f);
        }
    }
}
