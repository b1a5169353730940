using HouseMiner.Engine;

namespace HouseMiner.Desktop.Tests;

public class QuitPromptTests
{
    [Fact]
    public void Escape_closes_an_open_panel_first_then_asks_and_only_a_second_Escape_quits()
    {
        var panelOpen = true;
        var prompt = new QuitPrompt(new Scene(), () =>
        {
            var was = panelOpen;
            panelOpen = false;
            return was;
        });

        Assert.False(prompt.Escape()); // closes the panel
        Assert.False(prompt.IsShown);
        Assert.False(prompt.Dismiss()); // with no question up, other input goes on to the game

        Assert.False(prompt.Escape());
        Assert.True(prompt.IsShown);
        Assert.True(prompt.Dismiss()); // another key or a click is used up by dismissing it
        Assert.False(prompt.IsShown);

        Assert.False(prompt.Escape());
        Assert.True(prompt.Escape());
    }

    [Fact]
    public void Without_the_question_Escape_still_closes_a_panel_first_and_then_quits_at_once()
    {
        var panelOpen = true;
        var ask = false;
        var prompt = new QuitPrompt(new Scene(), () =>
        {
            var was = panelOpen;
            panelOpen = false;
            return was;
        }, () => ask);

        Assert.False(prompt.Escape());
        Assert.True(prompt.Escape());
        Assert.False(prompt.IsShown);

        // The setting is read at each Escape: turned on again, the question is back.
        ask = true;
        Assert.False(prompt.Escape());
        Assert.True(prompt.IsShown);
    }
}
