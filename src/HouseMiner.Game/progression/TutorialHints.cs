using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the tutorial's hints over the whole screen, popup panels included: the pointing hand, its
/// line of text, and what each step points at and says. The hand and the line take no taps, so the
/// player presses the very controls they point at.
/// </summary>
public static class TutorialHints
{
    public const string MineLine = "Tap the rock to mine coins";
    public const string ExchangeLine = "Open the gem exchange";
    public const string TradeLine = "Trade 5 gems for coins";
    public const string BuildLine = "Buy a piece of your house";
    public const string CloseLine = "Close this panel first";

    public static void Build(Scene scene, SceneObject canvas, MainMenu menu, Button miningButton)
    {
        var root = Stretch(scene, canvas, "TutorialHand");
        var hand = root.AddComponent<TutorialHand>();
        var animator = root.AddComponent<Animator>();
        animator.BindFloat("tutorial", hand.ShowStep);
        animator.Enabled = false;
        root.SetActive(false);
        menu.hand = root;
        menu.tutorialAnimation = animator;

        // A dark pill with a thin gold rim, readable over the lawn, the dark panels and a dimmed popup.
        var lineObject = Node(scene, root, "HintLine", 0, 0, 0, 0);
        Box(lineObject, Palette.Gold, 22);
        Box(Stretch(scene, lineObject, "Fill", 2), Palette.Dark.WithAlpha(0.96f), 20);
        hand.line = Text(Stretch(scene, lineObject, "Text", 10), "", 20, TextAlign.Center, Palette.Gold);
        hand.lineBox = lineObject.GetComponent<RectLayout>()!;
        lineObject.SetActive(false);

        var pointer = Node(scene, root, "Pointer", 0, 0, 0, 0);
        hand.pointerImage = pointer.AddComponent<Image>();
        hand.pointerImage.Sprite = TutorialHand.TopLeft;
        hand.pointer = pointer.GetComponent<RectLayout>()!;
        pointer.SetActive(false);

        var mine = new TutorialHint
        {
            Line = MineLine,
            Target = () => miningButton.Owner,
            // Above the splash of the coins earned, which the player should see; in landscape, where the
            // level bar is close above and the house tabs close below, to the rock's left, over the lawn
            // and the empty side of the column, so the tabs' labels stay in sight.
            Place = new HintPlacement(HintSide.Right, HintSide.Above, LineAnchor.Target, LineGap: 80),
            Wide = new HintPlacement(HintSide.Right, HintSide.Left, LineAnchor.Target, LineGap: 12),
        };
        var exchange = new TutorialHint
        {
            Line = ExchangeLine,
            Target = () => menu.autocraftBtn.Owner,
            Place = new HintPlacement(HintSide.Left, HintSide.Below, LineAnchor.Hand, HintAlign.End),
        };
        var trade = new TutorialHint
        {
            Line = TradeLine,
            Target = () => menu.button5.Owner,
            // The hand above the offer, over the card's top (the offers below it stay in sight); the line
            // over the card's title ribbon, which stands out above the card.
            Place = new HintPlacement(HintSide.Above, HintSide.Above, LineAnchor.TargetParent, LineGap: 40),
        };
        var build = new TutorialHint
        {
            Line = BuildLine,
            Target = () => FirstRowToBuy(menu),
            // The hand over the row's own texts, pointing at its buy button; the line over the house tabs,
            // which do nothing until the tutorial ends. In landscape, beside the row over the lawn (no
            // piece stands there yet), so the tabs' labels stay in sight.
            Place = new HintPlacement(HintSide.Left, HintSide.Above, LineAnchor.Target, HintAlign.End, LineGap: 34),
            Wide = new HintPlacement(HintSide.Left, HintSide.Left, LineAnchor.TargetParent, LineGap: 12),
        };
        var close = new TutorialHint
        {
            Line = CloseLine,
            Target = () => menu.OpenPanelClose()?.Owner,
            // Above the card's corner, clear of the offers.
            Place = new HintPlacement(HintSide.Above, HintSide.Above, LineAnchor.Hand),
        };

        // The house tabs, the upgrades tab, the buy-amount selector, the store and double coins wait for the
        // tutorial's end, and look it.
        var locked = new List<Button>();
        foreach (var house in menu.housesInf) locked.Add(house.houseBg.Owner.GetComponent<Button>()!);
        locked.Add(menu.upgradeBtnOff.GetComponent<Button>()!);
        locked.Add(menu.buyAmountBtn);
        locked.Add(menu.x2Btn);
        if (menu.buttons.Find("Store")?.GetComponent<Button>() is { } store) locked.Add(store);
        hand.locked = [.. locked];
        // A press on a control the tutorial holds back shows the step's hint again.
        foreach (var control in locked) control.AddRefusedHandler(hand.Nudge);

        // A popup panel hides what most steps point at: then the hand asks to close it. At step 3 the
        // exchange may have been closed again: then the hand asks to open it.
        hand.steps =
        [
            [],
            [mine, close],
            [exchange, close],
            [trade, close, exchange],
            [build, close],
        ];
    }

    /// <summary>The buy button of the shown house's first row that can be bought now, else of its first unfinished row.</summary>
    public static SceneObject? FirstRowToBuy(MainMenu menu)
    {
        if (menu.currentHouse < 0 || menu.currentHouse >= menu.housesInf.Count) return null;
        SceneObject? firstOpen = null;
        foreach (var item in menu.housesInf[menu.currentHouse].housesItems)
        {
            if (item.IsComplete || item.temp == null) continue;
            var buy = item.temp.action;
            if (buy.Interactable) return buy.Owner;
            firstOpen ??= buy.Owner;
        }
        return firstOpen;
    }
}
