/*
 * Checks that the id counter starts at 1,000,000, rises by one and repeats no number under
 * parallel calls.
 */
using System.Runtime.Loader;
using Core.Util;

namespace Host.Tests.Util;

public class GenIdTests
{
    [Fact]
    public void FirstNumberOfAProcessIsOneMillion()
    {
        // A fresh load of the assembly has the counter as a new process has it.
        var context = new AssemblyLoadContext("fresh counter", isCollectible: true);
        try
        {
            // Reflection reaches the second copy of the assembly; a direct call would use the copy
            // already loaded, whose static counter other tests may have advanced.
            var genId = context.LoadFromAssemblyPath(typeof(Utils).Assembly.Location)
                .GetType(typeof(Utils).FullName!)!
                .GetMethod(nameof(Utils.GenID))!;

            Assert.Equal(1000000, genId.Invoke(null, null));
            Assert.Equal(1000001, genId.Invoke(null, null));
        }
        finally
        {
            context.Unload();
        }
    }

    [Fact]
    public void NumbersNeverRepeatAcrossThreads()
    {
        var ids = Enumerable.Range(0, 1000).AsParallel().Select(_ => Utils.GenID()).ToArray();

        // Other tests share this counter, so only the lower bound is certain.
        Assert.All(ids, id => Assert.True(id >= 1000000));
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }
}
