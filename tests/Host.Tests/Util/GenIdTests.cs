using Core.Util;

namespace Host.Tests.Util;

public class GenIdTests
{
    [Fact]
    public void NumbersStartAtOneMillionAndNeverRepeat()
    {
        var ids = Enumerable.Range(0, 1000).AsParallel().Select(_ => Utils.GenID()).ToArray();

        Assert.All(ids, id => Assert.True(id >= 1000000));
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }
}
