/*
 * Pins down InBatches, which cuts a sequence into lists of a given length in order, drawing on its
 * source only as batches are asked for.
 */
namespace HouseMiner.Game.Tests.Houses;

public sealed class BatchingExtensionsTests
{
    [Theory]
    [InlineData(0, 3, "")]
    [InlineData(1, 3, "1")]
    [InlineData(3, 3, "3")]
    [InlineData(7, 3, "3,3,1")]
    [InlineData(2500, 1000, "1000,1000,500")]
    public void Batches_are_full_except_the_last(int count, int length, string sizes)
    {
        var batches = Enumerable.Range(0, count).InBatches(length).ToList();
        Assert.Equal(sizes, string.Join(",", batches.Select(b => b.Count)));
        Assert.Equal(Enumerable.Range(0, count), batches.SelectMany(b => b));
    }

    [Fact]
    public void Batches_are_made_one_at_a_time()
    {
        var pulled = 0;
        IEnumerable<int> Source()
        {
            for (var i = 0; i < 10; i++)
            {
                pulled++;
                yield return i;
            }
        }

        var batches = Source().InBatches(4);
        // The call alone pulls nothing; each MoveNext then pulls one batch of four and no item
        // beyond it.
        Assert.Equal(0, pulled);
        using var e = batches.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal([0, 1, 2, 3], e.Current);
        Assert.Equal(4, pulled);
        Assert.True(e.MoveNext());
        Assert.Equal(8, pulled);
    }

    [Fact]
    public void A_length_below_one_is_refused_at_the_call()
    {
        // Nothing enumerates the result, so the length has to be checked in the call itself;
        // inside a lazy iterator the exception would wait for the first MoveNext.
        Assert.Throws<ArgumentOutOfRangeException>(() => new[] { 1 }.InBatches(0));
    }
}
