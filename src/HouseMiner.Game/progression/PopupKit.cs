using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// The parts every popup panel shares: a dimmed backdrop that takes every tap, a card in the middle of
/// the screen (in either arrangement) with its title ribbon and close control, and offer buttons that
/// grey out with a reason.
/// </summary>
public static class PopupKit
{
    public const float CardWidth = 460;
    public const float OfferHeight = 84;
    public const float ReasonHeight = 22;

    public static readonly Rgba Backdrop = new(0.02f, 0.03f, 0.06f, 0.68f);
    public static readonly Rgba Card = Rgba.FromHex("#24304a");
    public static readonly Rgba CardEdge = Rgba.FromHex("#4a5b82");
    public static readonly Rgba Muted = Rgba.FromHex("#b9c3da");
    public static readonly Rgba Reason = Rgba.FromHex("#ffb86b");
    public static readonly Rgba VideoFace = Palette.Violet;
    public static readonly Rgba GemFace = Rgba.FromHex("#1f8fc4");

    /// <summary>A popup panel, hidden at first; <paramref name="close"/> runs when its close control is tapped.</summary>
    public static (SceneObject Panel, SceneObject Card, Button Close) Panel(Scene scene, SceneObject canvas, string name,
        string title, float cardHeight, Rgba accent, Action close)
    {
        var panel = Stretch(scene, canvas, name);
        Box(Stretch(scene, panel, "Backdrop"), Backdrop, blocks: true);

        // In the middle of the screen in either arrangement, a little low for the title ribbon above it.
        var x = -CardWidth / 2;
        var y = -cardHeight / 2 + 12;
        Box(Node(scene, panel, "CardEdge", x - 4, y - 4, CardWidth + 8, cardHeight + 8, Center), CardEdge, 30);
        var card = Node(scene, panel, "Card", x, y, CardWidth, cardHeight, Center);
        Box(card, Card, 26, blocks: true);

        var ribbon = Node(scene, card, "Title", (CardWidth - 320) / 2, -28, 320, 58);
        Box(ribbon, accent, 22);
        Text(Stretch(scene, ribbon, "Text"), title, 28, TextAlign.Center, Rgba.White, outline: true);

        var closeButton = ButtonNode(scene, card, "Close", CardWidth - 58, 14, 44, 44, Palette.PanelLight,
            caption: "✕", captionSize: 22, radius: 22);
        closeButton.AddClickHandler(close);

        panel.SetActive(false);
        return (panel, card, closeButton);
    }

    /// <summary>
    /// A timed offer's panel: a picture, what the offer does and for how long; its offers go under them,
    /// at <see cref="TimedOfferTop"/>.
    /// </summary>
    public static (SceneObject Panel, SceneObject Card, Button Close) TimedPanel(Scene scene, SceneObject canvas, string name,
        string title, Rgba accent, Action close, string sprite, string what, string howLong)
    {
        var parts = Panel(scene, canvas, name, title, 392, accent, close);
        Icon(scene, parts.Card, sprite, 44);
        Line(scene, parts.Card, "What", 160, what, 26, Palette.Gold, bold: true);
        Line(scene, parts.Card, "HowLong", 196, howLong, 20, Muted);
        return parts;
    }

    public const float TimedOfferTop = 262;

    /// <summary>A picture centred in the card.</summary>
    public static Image Icon(Scene scene, SceneObject card, string sprite, float y, float size = 104) =>
        Picture(Node(scene, card, "Icon", (CardWidth - size) / 2, y, size, size), sprite);

    /// <summary>A line of text across the card.</summary>
    public static Label Line(Scene scene, SceneObject card, string name, float y, string text, float size,
        Rgba? color = null, bool bold = false, float height = 30) =>
        TextNode(scene, card, name, 24, y, CardWidth - 48, height, text, size, TextAlign.Center, color ?? Palette.SoftWhite, bold: bold);

    /// <summary>
    /// The button of an offer, with the look that greys it out and, under it, the line that says why the
    /// offer cannot be taken when it cannot; its captions and pictures are added to the look.
    /// </summary>
    public static (Button Button, OfferLook Look) OfferButton(Scene scene, SceneObject card, string name, float x, float y,
        float width, float height, Rgba face, Action tap)
    {
        var button = ButtonNode(scene, card, name, x, y, width, height, face, radius: 18);
        var look = button.Owner.AddComponent<OfferLook>();
        look.reason = TextNode(scene, card, name + "Reason", x, y + height + 2, width, ReasonHeight, "", 17, TextAlign.Center, Reason, bold: false);
        button.AddClickHandler(tap);
        return (button, look);
    }

    /// <summary>An offer: a button with a headline and a price line (a small picture and a text).</summary>
    public static (Button Button, Label Headline) Offer(Scene scene, SceneObject card, string name, float x, float y,
        float width, Rgba face, string headline, string priceIcon, string price, Action tap)
    {
        var (button, look) = OfferButton(scene, card, name, x, y, width, OfferHeight, face, tap);
        var head = TextNode(scene, button.Owner, "Headline", 8, 6, width - 16, 38, headline, 25, TextAlign.Center, Rgba.White, outline: true);
        look.AddCaption(head);
        look.AddIcon(Picture(Node(scene, button.Owner, "PriceIcon", width / 2 - 48, 46, 28, 28), priceIcon));
        look.AddCaption(TextNode(scene, button.Owner, "Price", width / 2 - 14, 42, width / 2 + 6, 36, price, 20, TextAlign.Left, Palette.Gold));
        return (button, head);
    }

    /// <summary>The left one of two offers side by side, and the right one.</summary>
    public const float LeftOffer = 26;
    public const float RightOffer = CardWidth / 2 + 8;
    public const float HalfOffer = CardWidth / 2 - 34;

    /// <summary>An offer alone, centred.</summary>
    public const float WideOffer = 260;
    public const float CentredOffer = (CardWidth - WideOffer) / 2;
}
