using HouseMiner.Engine;
using HouseMiner.Game;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Desktop;

/// <summary>
/// What Escape does: it closes the open popup panel as its close control does; with none open it asks
/// "Quit? Press Escape again". A second Escape then quits, and any other key, click or wheel turn only
/// dismisses the question. The question is drawn over everything, as an object of the scene. A player
/// who turned the question off in the settings quits with the first Escape.
/// </summary>
public sealed class QuitPrompt
{
    public const string Question = "Quit? Press Escape again";

    private readonly Func<bool> closeOpenPanel;
    private readonly Func<bool> askFirst;
    private readonly SceneObject prompt;

    /// <param name="closeOpenPanel">Closes the topmost open panel and tells whether one was open.</param>
    /// <param name="askFirst">Whether Escape asks before quitting (the player's setting); always, when not given.</param>
    public QuitPrompt(Scene scene, Func<bool> closeOpenPanel, Func<bool>? askFirst = null)
    {
        this.closeOpenPanel = closeOpenPanel;
        this.askFirst = askFirst ?? (() => true);
        prompt = scene.CreateObject("QuitPrompt");
        prompt.AddComponent<RectLayout>().Stretch();
        Box(Stretch(scene, prompt, "Backdrop"), PopupKit.Backdrop, blocks: true);
        // In the middle of the window, in either arrangement of the screen.
        const float width = 440, height = 150;
        var card = Node(scene, prompt, "Card", -width / 2, -height / 2, width, height, Center);
        Box(card, PopupKit.Card, 24, blocks: true);
        Text(Across(scene, card, "Question", 24, 50, 10), Question, 30, TextAlign.Center, Palette.Gold);
        Text(Across(scene, card, "Hint", 84, 36, 10), "Any other key or a click goes back to the game",
            17, TextAlign.Center, PopupKit.Muted, bold: false);
        prompt.SetActive(false);
    }

    public bool IsShown => prompt.ActiveSelf;

    /// <summary>Escape was pressed; true when the game should quit now.</summary>
    public bool Escape()
    {
        if (IsShown) return true;
        if (closeOpenPanel()) return false;
        if (!askFirst()) return true;
        prompt.SetActive(true);
        return false;
    }

    /// <summary>Any other input: while the question shows, it dismisses it and is used up (true).</summary>
    public bool Dismiss()
    {
        if (!IsShown) return false;
        prompt.SetActive(false);
        return true;
    }
}
