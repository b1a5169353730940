namespace HouseMiner.Engine.Tests;

/// <summary>A label's text set as a string or written from characters: the same text either way, changed only when it differs.</summary>
public class LabelTextTests
{
    private static Label NewLabel()
    {
        var scene = new Scene(1);
        return scene.CreateObject("label").AddComponent<Label>();
    }

    [Fact]
    public void Characters_and_strings_are_one_text_and_only_a_different_one_counts_as_a_change()
    {
        var label = NewLabel();
        label.SetText("1,250");
        Assert.Equal("1,250", label.Text);
        Assert.Equal("1,250", label.Chars.ToString());
        var version = label.Version;

        // The same text again, either way, is no change; a string read once is kept.
        label.SetText("1,250");
        label.Text = "1,250";
        Assert.Equal(version, label.Version);
        Assert.Same(label.Text, label.Text);

        // A longer text, a shorter one, an empty one and back: each a change, each read back whole.
        foreach (var text in new[] { "1,250,000 coins to collect", "7", "", "1.3K" })
        {
            label.SetText(text);
            Assert.Equal(text, label.Text);
            Assert.Equal(++version, label.Version);
        }

        // A string set after characters replaces them, and characters after a string replace it.
        label.Text = "BUY";
        Assert.Equal("BUY", label.Chars.ToString());
        label.SetText("BUY ×10");
        Assert.Equal("BUY ×10", label.Text);
        Assert.Equal(version + 2, label.Version);
    }

    [Fact]
    public void Writing_a_count_that_changes_allocates_nothing_once_the_buffer_is_long_enough()
    {
        var label = NewLabel();
        Span<char> digits = stackalloc char[16];
        label.SetText("0000000");
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            i.TryFormat(digits, out var n);
            label.SetText(digits[..n]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("999", label.Text);
    }
}
