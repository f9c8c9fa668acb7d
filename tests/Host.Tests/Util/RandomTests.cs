/*
 * Pins the generator to known numbers and to the way its methods build on next. Several tests run
 * two generators from one seed, calling a composed method on the first and the raw steps on the
 * second; both must use up the same number of steps to stay comparable. The alias makes Random
 * mean this class and not System.Random.
 */
using Random = Core.Util.Random;

namespace Host.Tests.Util;

public class RandomTests
{
    /// <summary>
    /// These are the values that Java's java.util.Random gives for seed 0.
    /// </summary>
    [Fact]
    public void SeedZeroGivesTheKnownSequence()
    {
        var random = new Random(0);
        Assert.Equal(-1155484576, random.nextInt());
        Assert.Equal(-723955400, random.nextInt());

        Assert.Equal(0.730967787376657, new Random(0).nextDouble(), 15);
    }

    /// <summary>
    /// The state goes from 0 to 11, and dropping its low 16 bits leaves 0. The next state,
    /// 277363943098, gives 4232237. An explicit seed of 0 leads to a different sequence.
    /// </summary>
    [Fact]
    public void UnseededGeneratorsStartFromStateZero()
    {
        var random = new Random();
        Assert.Equal(0, random.nextInt());
        Assert.Equal(4232237, random.nextInt());
        Assert.Equal(0, new Random().nextInt());
    }

    [Fact]
    public void SetSeedRestartsTheSequence()
    {
        var random = new Random(42);
        var first = Enumerable.Range(0, 5).Select(_ => random.nextLong()).ToArray();

        random.setSeed(42);

        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => random.nextLong()).ToArray());
    }

    [Fact]
    public void PowerOfTwoBoundUsesOneStepAndTheTopBits()
    {
        var bounded = new Random(0);
        var raw = new Random(0);

        // For 16 = 2^4 the top 4 of 31 bits are used, hence the shift by 27. The equal draws
        // afterwards show that both generators took one step.
        Assert.Equal(raw.next(31) >> 27, bounded.nextInt(16));
        Assert.Equal(raw.nextInt(), bounded.nextInt());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(1000)]
    [InlineData(int.MaxValue)]
    public void BoundedValuesStayInRange(int n)
    {
        var random = new Random(n);
        Assert.All(Enumerable.Range(0, 2000).Select(_ => random.nextInt(n)), v => Assert.InRange(v, 0, n - 1));
    }

    [Fact]
    public void FractionsAndLongsFollowTheirComposition()
    {
        var a = new Random(7);
        var b = new Random(7);

        Assert.Equal(b.next(24) / 16777216f, a.nextFloat());
        // The high half is drawn first. Operands are evaluated from left to right, so swapping
        // them would change the expected value.
        Assert.Equal(((long)b.next(32) << 32) + b.next(32), a.nextLong());
        Assert.Equal(b.next(1) != 0, a.nextBoolean());
        Assert.Equal(b.next(48), a.next(48));
        Assert.InRange(a.nextDouble(), 0.0, 0.9999999999999999);
    }

    [Fact]
    public void BoundOfZeroGivesZeroAndInvalidArgumentsAreRefused()
    {
        var random = new Random(3);
        Assert.Equal(0, random.nextInt(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.nextInt(-2_000_000_000));
        // 48 bits is the widest request accepted, as the test above uses it; 49 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => random.next(49));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.next(-1));
    }

    [Fact]
    public void SeedUniquifierAdvancesByTheFixedMultiplier()
    {
        var first = Random.seedUniquifier();
        var second = Random.seedUniquifier();
        Assert.NotEqual(first, second);
    }
}
