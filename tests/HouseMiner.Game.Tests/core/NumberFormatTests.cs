/*
 * Checks how counts become text, in the short style with suffixes and in full digits, through
 * GameManager.ReturnNumber, Label.ShowCount and CountText. NumberFormat.Style is static and shared
 * by all of them, so each test that changes it puts Short back in a finally block, or later tests
 * would read the wrong style.
 */
namespace HouseMiner.Game.Tests.core;

public class NumberFormatTests
{
    /// <summary>
    /// Exact thousands show no decimal, while 1049 shows 1.0K. Halves go up: 1050 gives 1.1K and
    /// 1250 gives 1.3K. The suffix follows the count before rounding, so 999999 stays in thousands
    /// as 1000.0K.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1049, "1.0K")]
    [InlineData(1050, "1.1K")]
    [InlineData(1250, "1.3K")]
    [InlineData(7500, "7.5K")]
    [InlineData(9999, "10.0K")]
    [InlineData(12345, "12.3K")]
    [InlineData(999999, "1000.0K")]
    [InlineData(1000000, "1M")]
    [InlineData(2500000, "2.5M")]
    [InlineData(999999999, "1000M")]
    [InlineData(1000000000, "1B")]
    [InlineData(2147483647, "2.1B")]
    public void Counts_are_shown_plain_up_to_999_then_with_a_suffix(int number, string text) =>
        Assert.Equal(text, GameManager.ReturnNumber(number));

    /// <summary>
    /// Assert.Same compares references, so equal text is not enough: the 99 counts from 4,051 to
    /// 4,149 must return the very string made for 4,050. At 4,150 the rounding reaches 4.2K.
    /// </summary>
    [Fact]
    public void Counts_that_show_alike_share_one_text_so_a_rising_counter_makes_a_new_one_only_when_its_text_changes()
    {
        var first = GameManager.ReturnNumber(4_050);
        for (var count = 4_051; count < 4_150; count++) Assert.Same(first, GameManager.ReturnNumber(count));
        Assert.Equal("4.1K", first);
        Assert.Equal("4.2K", GameManager.ReturnNumber(4_150));
    }

    [Theory]
    [InlineData(-5, "-5")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1049, "1,049")]
    [InlineData(999999, "999,999")]
    [InlineData(1000000, "1,000,000")]
    [InlineData(2147483647, "2,147,483,647")]
    public void In_full_digits_every_digit_shows_with_a_comma_between_the_thousands(int number, string text)
    {
        // The short text of the same count, kept from before the switch, must not come back.
        var shortText = GameManager.ReturnNumber(number);
        NumberFormat.Style = NumberStyle.Full;
        try
        {
            Assert.Equal(text, GameManager.ReturnNumber(number));
        }
        finally
        {
            NumberFormat.Style = NumberStyle.Short;
        }
        // The switch back must work as well: the full digits just made may not be returned for the
        // short style.
        Assert.Equal(shortText, GameManager.ReturnNumber(number));
    }

    [Theory]
    [InlineData(NumberStyle.Short)]
    [InlineData(NumberStyle.Full)]
    public void A_count_written_into_a_label_shows_the_same_text_as_the_count_format(NumberStyle style)
    {
        var label = new Engine.Scene(1).CreateObject("count").AddComponent<Engine.Label>();
        NumberFormat.Style = style;
        try
        {
            // Takes both ends of the int range and counts on either side of a suffix change.
            // int.MinValue has no positive counterpart in 32 bits, so code that simply negates it
            // would go wrong here.
            foreach (var n in new[] { int.MinValue, -5, 0, 999, 1000, 1050, 9999, 999999, 1000000, 2500000, 999999999, int.MaxValue })
            {
                label.ShowCount(n);
                Assert.Equal(GameManager.ReturnNumber(n), label.Text);
                label.ShowCount(n, "+", "/SEC");
                Assert.Equal("+" + GameManager.ReturnNumber(n) + "/SEC", label.Text);
                Assert.Equal(GameManager.ReturnNumber(n), new CountText(n));
            }
            // Words around the count longer than the buffer leaves room for still show whole.
            var words = new string('x', 40);
            // Makes 84 characters: 40 before, the four of 1.1K, and 40 after.
            label.ShowCount(1050, words, words);
            Assert.Equal(words + GameManager.ReturnNumber(1050) + words, label.Text);
        }
        finally
        {
            NumberFormat.Style = NumberStyle.Short;
        }
    }
}
