using HouseMiner.Engine;

namespace HouseMiner.Engine.Tests;

/// <summary>
/// The damaged parts of a screen: every damaged pixel stays covered, the rectangles stay on the screen,
/// near ones merge, a long bar over a big rectangle stays apart, and a full list takes more in without losing any.
/// </summary>
public sealed class DamageRegionsTests
{
    private static bool Covered(DamageRegions damage, int x, int y)
    {
        for (var i = 0; i < damage.Count; i++)
        {
            var r = damage[i];
            if (x >= r.Left && x < r.Right && y >= r.Top && y < r.Bottom) return true;
        }
        return false;
    }

    private static void AssertOnScreen(DamageRegions damage)
    {
        for (var i = 0; i < damage.Count; i++)
        {
            Assert.False(damage[i].IsEmpty);
            Assert.Equal(damage[i], damage[i].Intersect(damage.Bounds));
        }
    }

    [Theory]
    // Far apart: two rectangles.
    [InlineData(2, 0, 0, 10, 10, 50, 50, 60, 60)]
    // Overlapping: their bounds.
    [InlineData(1, 0, 0, 10, 10, 5, 5, 15, 15)]
    // Side by side: one costs no more than two.
    [InlineData(1, 0, 0, 10, 10, 10, 0, 20, 10)]
    // Diagonal neighbours whose bounds would double the pixels: kept apart.
    [InlineData(2, 0, 0, 10, 10, 10, 10, 20, 20)]
    // One inside another: the bigger.
    [InlineData(1, 0, 0, 50, 50, 10, 10, 20, 20)]
    // A bar across the top of a big rectangle: both, overlapping, rather than the whole screen.
    [InlineData(2, 30, 0, 70, 100, 0, 0, 100, 10)]
    // A small rectangle over the edge of a big one does not stretch it.
    [InlineData(2, 0, 0, 60, 100, 50, 10, 80, 30)]
    public void Near_rectangles_merge_and_far_ones_stay_apart(int count, int l1, int t1, int r1, int b1, int l2, int t2, int r2, int b2)
    {
        var damage = new DamageRegions();
        damage.Reset(100, 100);
        damage.Add(new PixelRect(l1, t1, r1, b1));
        damage.Add(new PixelRect(l2, t2, r2, b2));
        Assert.Equal(count, damage.Count);
        AssertOnScreen(damage);
        Assert.True(Covered(damage, l1, t1) && Covered(damage, r1 - 1, b1 - 1) && Covered(damage, l2, t2) && Covered(damage, r2 - 1, b2 - 1));
    }

    [Fact]
    public void Rectangles_off_the_screen_are_cut_to_it_and_empty_ones_add_nothing()
    {
        var damage = new DamageRegions();
        damage.Reset(100, 50);
        damage.Add(new PixelRect(-20, -20, 10, 10));
        damage.Add(new PixelRect(90, 40, 200, 200));
        damage.Add(new PixelRect(30, 30, 30, 40));
        damage.Add(new PixelRect(300, 0, 400, 10));
        Assert.Equal(2, damage.Count);
        Assert.Equal(new PixelRect(0, 0, 10, 10), damage[0]);
        Assert.Equal(new PixelRect(90, 40, 100, 50), damage[1]);
        Assert.Equal(200, damage.Area);

        damage.AddAll();
        Assert.Equal(1, damage.Count);
        Assert.Equal(5000, damage.Area);
        damage.Reset(10, 10);
        Assert.Equal(0, damage.Count);
    }

    [Fact]
    public void A_full_list_takes_every_further_rectangle_in_and_covers_every_damaged_pixel()
    {
        var random = new Random(5);
        for (var round = 0; round < 50; round++)
        {
            var damage = new DamageRegions(4);
            damage.Reset(200, 120);
            var added = new List<PixelRect>();
            for (var i = 0; i < 12; i++)
            {
                int x = random.Next(-10, 200), y = random.Next(-10, 120);
                var r = new PixelRect(x, y, x + random.Next(1, 30), y + random.Next(1, 30));
                added.Add(r);
                damage.Add(r);
                Assert.InRange(damage.Count, 1, damage.Capacity);
                AssertOnScreen(damage);
            }
            foreach (var r in added)
                for (var y = Math.Max(0, r.Top); y < Math.Min(120, r.Bottom); y++)
                    for (var x = Math.Max(0, r.Left); x < Math.Min(200, r.Right); x++)
                        Assert.True(Covered(damage, x, y), $"round {round}: ({x}, {y}) of {r} is not covered");
        }
    }
}
