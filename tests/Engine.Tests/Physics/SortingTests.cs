/*
 * Checks Sorting.Sort against LINQ's OrderBy for empty, tiny and large arrays in several starting
 * orders, and checks that the sort allocates nothing on the calling thread.
 */
namespace Shiftwood.Engine.Tests.Physics;

public sealed class SortingTests
{
    /// <summary>
    /// A struct costs no heap allocation to create, which matters because it is constructed inside
    /// the measured region.
    /// </summary>
    private readonly struct ByValue : IComparer<int>
    {
        public int Compare(int x, int y) => x.CompareTo(y);
    }

    [Theory]
    [InlineData(0, "random")]
    [InlineData(2, "random")]
    [InlineData(17, "random")]
    [InlineData(1000, "random")]
    [InlineData(1000, "sorted")]
    [InlineData(1000, "reversed")]
    [InlineData(1000, "few keys")]
    [InlineData(999, "organ pipe")]
    public void Contact_and_hit_lists_sort_like_the_library_without_allocating(int n, string shape)
    {
        // Seeding with n gives a case the same data on each run, so a failure can be repeated.
        var rng = new System.Random(n);
        var data = shape switch
        {
            "sorted" => Enumerable.Range(0, n).ToArray(),
            "reversed" => Enumerable.Range(0, n).Reverse().ToArray(),
            "few keys" => Enumerable.Range(0, n).Select(_ => rng.Next(3)).ToArray(),
            "organ pipe" => Enumerable.Range(0, n).Select(i => Math.Min(i, n - i)).ToArray(),
            _ => Enumerable.Range(0, n).Select(_ => rng.Next()).ToArray(),
        };
        // This copy must be taken first, because the sort below overwrites data in place.
        var expected = data.OrderBy(v => v).ToArray();

        long before = GC.GetAllocatedBytesForCurrentThread();
        Sorting.Sort(data.AsSpan(), new ByValue());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, data);
        Assert.Equal(0, allocated);
    }
}
