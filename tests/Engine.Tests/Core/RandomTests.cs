/*
 * Checks the engine's shared random source by drawing from it and testing the samples. Random
 * keeps its state between calls, so a test that compares or samples a stream seeds it with
 * InitState first, and Draw turns part of that stream into a list two runs can compare. Bounds are
 * asserted on every sample, while averages and counts are held to wider limits.
 */
namespace SmashHeat.Engine.Tests.Core;

[Collection("Engine")]
public sealed class RandomTests : CoreTest
{
    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        Random.InitState(99);
        var first = Draw(50);
        Random.InitState(99);
        Assert.Equal(first, Draw(50));
        Assert.Equal(99, Random.seed);

        Random.InitState(100);
        Assert.NotEqual(first, Draw(50));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-5, 5)]
    [InlineData(3, 4)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntegerRangeExcludesItsMaximum(int min, int max)
    {
        Random.InitState(1);
        var seenMin = false;
        var seenLast = false;
        for (var i = 0; i < 5000; i++)
        {
            var v = Random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seenMin |= v == min;
            seenLast |= v == max - 1;
        }

        // The subtraction needs long: int.MaxValue - int.MinValue wraps to -1 in int, which would
        // pass this test and demand both ends of a range far too wide to hit them.
        if ((long)max - min <= 10)
        {
            Assert.True(seenMin && seenLast, "both ends of a small range come up");
        }
    }

    /// <summary>
    /// A reversed range counts as empty too: Range(5, 2) gives 5, the first argument, and does not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(7, 7, 7)]
    [InlineData(5, 2, 5)]
    public void EmptyIntegerRangeGivesItsMinimum(int min, int max, int expected) => Assert.Equal(expected, Random.Range(min, max));

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, -2f)]
    [InlineData(10f, 10f)]
    public void FloatRangeStaysInsideItsBounds(float min, float max)
    {
        Random.InitState(2);
        var sum = 0d;
        for (var i = 0; i < 5000; i++)
        {
            var v = Random.Range(min, max);
            Assert.InRange(v, min, max);
            sum += v;
        }

        // Compares to one decimal. For 0 to 1 the mean of 5000 draws strays by only about 0.004,
        // so rounding to 0.5 is dependable.
        Assert.Equal((min + max) / 2f, sum / 5000d, 1);
    }

    [Fact]
    public void ShapesAndRotationsAreInRange()
    {
        Random.InitState(3);
        var outerRing = 0;
        for (var i = 0; i < 5000; i++)
        {
            var p = Random.insideUnitCircle;
            Assert.True(p.Length() <= 1f + 1e-6f);
            outerRing += p.Length() > 0.7071f ? 1 : 0;
            Assert.Equal(1f, Random.rotation.Length(), 4);
            Assert.InRange(Random.value, 0f, 1f);
        }

        // Uniform over the disc: the ring outside radius 1/√2 holds half the area.
        Assert.InRange(outerRing, 2300, 2700);
    }

    /// <summary>
    /// Mixes float and integer draws so that both kinds must follow the seed; a count of 50 yields
    /// 100 entries.
    /// </summary>
    private static List<float> Draw(int count)
    {
        var list = new List<float>();
        for (var i = 0; i < count; i++)
        {
            list.Add(Random.value);
            list.Add(Random.Range(0, 1000));
        }

        return list;
    }
}
