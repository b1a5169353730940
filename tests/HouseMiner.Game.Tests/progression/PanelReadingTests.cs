/*
 * Plays the game through taps, ad results and advancing time, then reads labels and rectangles
 * from the scene to check what a player sees: the wallet and rising reward amounts in the popup
 * panels, their titles and close controls, the tutorial's hint and the lawn under the mining rock.
 * Tests start a game of their own and dispose of it. OpenByTap is the shared way into a panel, and
 * the close-control and panel-name classes call it too; it does not know the pickaxe panel, so
 * those classes open that one with small helpers. After a change of state the tests run a frame, a
 * span of time or a layout before they read the screen.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.progression;

/// <summary>What a player reads in the popup panels: what they hold, what a reward paid, what a panel is.</summary>
[Collection("Scene")]
public class PanelReadingTests
{
    /// <summary>Opens a panel as a player does, through the screen's button that opens it.</summary>
    internal static SceneObject OpenByTap(TestGame game, string panel)
    {
        var menu = game.Menu;
        switch (panel)
        {
            case "levelup":
                // The level-up button is tapped with the progress at a hundred times the level,
                // which is 100 at level 1.
                game.Manager.Progress = game.Manager.Level * 100;
                game.Tap(menu.levelupBtn);
                return menu.levelupPanel;
            case "boost":
                game.Tap(menu.boostBtn);
                return menu.boostPanel;
            case "timer":
                game.Tap(menu.x2Btn);
                return menu.timerPanel;
            case "welcomeback":
                // The present, as it shows every few minutes.
                menu.bonusAnimation.Owner.SetActive(true);
                game.Tap(menu.bonusAnimation.Owner);
                return menu.welcomebackPanel;
            case "autocraft":
                game.Tap(menu.autocraftBtn);
                return menu.autocraftPanel;
            case "store":
                game.Tap(menu.buttons.Find("Store")!);
                return menu.storePanel;
            case "gift":
                // No tap opens this one: CheckGift is called directly, and 1.1 seconds of game
                // time pass before the panel is handed back.
                game.Main.DailyGift.CheckGift();
                game.RunFor(1.1f);
                return game.Main.DailyGift.giftPanel;
        }
        // An unknown name fails the test here instead of returning some other panel. The names
        // "away" and "pickaxe" would end here too, so callers open those panels themselves.
        throw new ArgumentException(panel);
    }

    [Theory]
    [InlineData("levelup")]
    [InlineData("boost")]
    [InlineData("timer")]
    [InlineData("welcomeback")]
    [InlineData("autocraft")]
    [InlineData("store")]
    [InlineData("gift")]
    [InlineData("away")]
    public void A_panel_that_spends_or_pays_coins_or_gems_shows_what_the_player_holds_in_its_corner(string name)
    {
        // The away card opens on a restart and not by a tap, so that case takes a game that was
        // closed for two hours and reads its panel straight from the menu.
        using var game = name == "away" ? ReturnAfterTwoHoursClosed() : TestGame.StartNew();
        // For the away case the card is already open when these counts are set, so its wallet has
        // to catch up within the one frame below. In the other cases they are set before the panel
        // opens.
        game.Manager.CoinsCount = 12_345;
        game.Manager.GemCount = 7;
        var panel = name == "away" ? game.Menu.awayPanel : OpenByTap(game, name);
        game.Frame();
        Assert.True(panel.ActiveSelf);
        Assert.False(game.Menu.header.ActiveInHierarchy);
        // Single fails on a panel with no wallet and on one with two, and hands back the one it
        // finds.
        var wallet = Assert.Single(panel.GetComponentsInChildren<PanelWallet>());
        Assert.True(wallet.Owner.ActiveInHierarchy);
        // The coins are compared in the game's own number format, through ReturnNumber, while the
        // gems are expected as plain digits.
        Assert.Equal((GameManager.ReturnNumber(game.Manager.CoinsCount), "7"), (wallet.coinsTxt.Text, wallet.gemsTxt.Text));

        // It follows the counts while the panel is open, whatever changed them.
        game.Manager.AddCoins(1_000_000);
        game.Manager.GemCount = 30;
        game.Frame();
        Assert.Equal((GameManager.ReturnNumber(game.Manager.CoinsCount), "30"), (wallet.coinsTxt.Text, wallet.gemsTxt.Text));

        // In the card's top left corner, clear of its title and of every button.
        var at = wallet.Owner.GetComponent<RectLayout>()!.Rect;
        // The card is taken to be the wallet's direct parent, so putting another object between
        // the two would change what is measured here.
        var card = wallet.Owner.Parent!.GetComponent<RectLayout>()!.Rect;
        Assert.True(card.Covers(at), $"{name}: the wallet leaves its card");
        // Covers has already ruled out a wallet that starts left of the card or above it, so both
        // distances lie from 0 up to, but not including, 40.
        Assert.True(at.X - card.X < 40 && at.Y - card.Y < 40, $"{name}: the wallet is not in the card's corner");
        foreach (var button in panel.GetComponentsInChildren<Button>())
            Assert.False(button.Owner.GetComponent<RectLayout>()!.Rect.Overlaps(at), $"{name}: {button.Owner.Name} lies over the wallet");
        // A popup's title ribbon reaches into its card.
        if (wallet.Owner.Parent!.Find("Title") is { } title && title.GetComponent<Image>() != null)
            Assert.False(title.GetComponent<RectLayout>()!.Rect.Overlaps(at), $"{name}: the title lies over the wallet");
    }

    /// <summary>A game closed for two hours and started again: the welcome-back card of the time away opens at once.</summary>
    private static TestGame ReturnAfterTwoHoursClosed()
    {
        // The order matters: the first run loses focus and closes, the device's wall clock moves
        // on two hours, and then the restart finds that time gone by. The caller owns the returned
        // game and disposes of it.
        var first = TestGame.StartNew();
        first.LoseFocus();
        first.Close();
        first.Device.Wall.Advance(TimeSpan.FromHours(2));
        var game = first.Restart();
        game.Frame();
        return game;
    }

    [Fact]
    public void The_panel_the_present_opens_is_titled_for_the_present()
    {
        using var game = TestGame.StartNew();
        OpenByTap(game, "welcomeback");
        Assert.True(game.Menu.welcomebackPanel.ActiveSelf);
        Assert.Equal("SURPRISE GIFT!", game.Menu.welcomebackTitleTxt.Text);
        // The title is read through the menu's field and again by walking the panel's tree, so a
        // field that points to a label outside the panel cannot pass on its own.
        Assert.Equal("SURPRISE GIFT!", game.Menu.welcomebackPanel.Find("Title")!.Find("Text")!.GetComponent<Label>()!.Text);
    }

    /// <summary>Takes an offer as a player does and names the button that paid it; videos play to their end.</summary>
    private static Button TakeOffer(TestGame game, string offer)
    {
        // The panel is opened before its button is tapped, and the same three steps then serve gem
        // purchases and videos alike: tap, frame, deliver the reward. The button is returned
        // because the caller compares its rectangle with the place where the amount appears.
        var menu = game.Menu;
        Button tapped;
        switch (offer)
        {
            case "exchange 5": OpenByTap(game, "autocraft"); tapped = menu.button5; break;
            case "exchange 100": OpenByTap(game, "autocraft"); tapped = menu.button100; break;
            case "coin video": OpenByTap(game, "autocraft"); tapped = menu.coinVideo; break;
            case "store video": OpenByTap(game, "store"); tapped = menu.storeVideo; break;
            case "level-up video": OpenByTap(game, "levelup"); tapped = menu.levelUpVideo; break;
            case "level-up gems": OpenByTap(game, "levelup"); tapped = menu.levelUpGemBuy; break;
            case "welcome-back video": OpenByTap(game, "welcomeback"); tapped = menu.welcomebackVideo; break;
            default: throw new ArgumentException(offer);
        }
        game.Tap(tapped);
        game.Frame();
        game.Ads.DeliverReward();
        return tapped;
    }

    [Theory]
    [InlineData("exchange 5", "+25K")]
    [InlineData("exchange 100", "+1M")]
    [InlineData("coin video", "+5K")]
    [InlineData("store video", "+3 gems")]
    [InlineData("level-up video", "+15K")]
    [InlineData("level-up gems", "+30K")]
    [InlineData("welcome-back video", null)]
    public void A_reward_taken_in_a_panel_rises_as_its_amount_from_the_button_that_paid_it_and_goes(string offer, string? amount)
    {
        using var game = TestGame.StartNew();
        // 150 gems cover the dearest exchange, which takes 100; a button whose price is not
        // covered is disabled and its tap would pay nothing.
        game.Manager.GemCount = 150;
        var button = TakeOffer(game, offer);
        // The welcome-back amount is drawn when the panel opens, and shown in it.
        amount ??= "+" + game.Menu.welcomebackRewardTxt.Text;
        game.Frame();
        // Exactly one amount may be showing, so a reward announced twice fails here.
        var rise = Assert.Single(game.Menu.rewardRises.Showing);
        Assert.Equal(amount, rise.Text);
        // The welcome-back panel closes when its video is tapped, so an amount placed inside that
        // panel would be inactive by now and fail.
        Assert.True(rise.Owner.ActiveInHierarchy);

        // It starts at the button, on top of the panel, and goes up.
        var from = button.Owner.GetComponent<RectLayout>()!.Rect;
        var at = rise.Owner.GetComponent<RectLayout>()!.Rect;
        Assert.InRange(at.Center.X, from.X, from.Right);
        // Y grows downward, so the 30 lets the centre of the amount lie a little above the
        // button's top edge; below the button's bottom edge it may not be.
        Assert.InRange(at.Center.Y, from.Y - 30, from.Bottom);
        // Half the lifetime shows the movement, at least 20 units up. The full lifetime that
        // follows makes one and a half in all, so the amount must be gone however many frames it
        // had already used.
        game.RunFor(RewardRises.Seconds / 2);
        Assert.True(rise.Owner.GetComponent<RectLayout>()!.Rect.Y < at.Y - 20, "the amount does not rise");
        game.RunFor(RewardRises.Seconds);
        Assert.Empty(game.Menu.rewardRises.Showing);
    }

    [Theory]
    [InlineData("coin video")]
    [InlineData("store video")]
    [InlineData("level-up video")]
    public void A_video_closed_early_says_so_where_it_was_asked_for_and_pays_nothing(string offer)
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        // The tuples are there for their order of evaluation: OpenByTap runs first, then the
        // button is read, and Item2 drops the panel. The last arm stands for "level-up video".
        var button = offer switch
        {
            "coin video" => (OpenByTap(game, "autocraft"), menu.coinVideo).Item2,
            "store video" => (OpenByTap(game, "store"), menu.storeVideo).Item2,
            _ => (OpenByTap(game, "levelup"), menu.levelUpVideo).Item2,
        };
        game.Tap(button);
        // The balances are read after the tap and before the video is closed, so the comparison
        // covers just the early close and the one frame after it.
        var (coins, gems) = (game.Manager.CoinsCount, game.Manager.GemCount);
        game.Ads.CloseEarly();
        game.Frame();
        var rise = Assert.Single(menu.rewardRises.Showing);
        Assert.Equal("Closed early: no reward", rise.Text);
        Assert.InRange(rise.Owner.GetComponent<RectLayout>()!.Rect.Center.X, button.Owner.GetComponent<RectLayout>()!.Rect.X,
            button.Owner.GetComponent<RectLayout>()!.Rect.Right);
        Assert.Equal((coins, gems), (game.Manager.CoinsCount, game.Manager.GemCount));
    }
}

/// <summary>The close control of every panel, at every window size, in both layouts.</summary>
[Collection("Scene")]
public class CloseControlTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(300, 960)]
    [InlineData(270, 480)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_close_control_takes_a_click_anywhere_on_its_picture(int width, int height)
    {
        // A click that works closes the panel, so each point needs a fresh game: seven panels with
        // five points make 35 games for one window size.
        foreach (var name in new[] { "levelup", "boost", "timer", "welcomeback", "autocraft", "store", "pickaxe" })
        {
            // The points are fractions of the picture's width and height, just inside its four
            // corners and at its middle. On a picture 50 wide that starts at X 100, 0.02 gives 101
            // and 0.98 gives 149.
            var corners = new[] { (0.02f, 0.02f), (0.98f, 0.02f), (0.02f, 0.98f), (0.98f, 0.98f), (0.5f, 0.5f) };
            foreach (var (fx, fy) in corners)
            {
                using var game = TestGame.StartNew();
                // The window is resized before the panel opens, and the rectangle is read last, so
                // the click is aimed at the place the picture has at this size.
                game.Resize(width, height);
                var panel = name == "pickaxe" ? Open(game, game.Menu.pickaxeBtn, game.Menu.pickaxePanel) : PanelReadingTests.OpenByTap(game, name);
                if (name == "pickaxe") game.RunFor(2.1f); // its close control shows after a moment
                game.RunFor(0.5f);
                var close = game.Menu.OpenPanelClose()!;
                // The rectangle is that of the drawn picture, not of the button's own object,
                // because the two can differ and the player aims at what is drawn.
                var picture = close.TargetGraphic!.Owner.GetComponent<RectLayout>()!.Rect;
                var at = new System.Numerics.Vector2(picture.X + fx * picture.Width, picture.Y + fy * picture.Height);
                // A press and release at a bare screen point leaves it to the scene to find what
                // lies there, so anything covering the picture would take the click and fail the
                // test.
                game.Input.PointerDown(at);
                game.Input.PointerUp(at);
                Assert.False(panel.ActiveSelf, $"{width}×{height}, {name}: a click at ({fx}, {fy}) of the ✕ left the panel open " +
                                               $"(under it: {UiLayout.TargetAt(game.Scene, at)?.Name})");
            }
        }
    }

    private static SceneObject Open(TestGame game, Button opener, SceneObject panel)
    {
        game.Tap(opener);
        return panel;
    }
}

/// <summary>One name for one thing: the screen's buttons and the panels they open.</summary>
[Collection("Scene")]
public class PanelNameTests
{
    [Theory]
    [InlineData("SpeedBoost", "boost")]
    [InlineData("DoubleCoins", "timer")]
    [InlineData("AutoPickaxe", "pickaxe")]
    [InlineData("Exchange", "autocraft")]
    [InlineData("Store", "store")]
    [InlineData("Present", "welcomeback")]
    [InlineData("LevelUpButton", "levelup")]
    public void A_button_is_named_as_the_panel_it_opens(string opener, string panel)
    {
        using var game = TestGame.StartNew();
        var menu = game.Menu;
        // The first name of each pair is an object in the scene and the second is a name OpenByTap
        // knows. They need not resemble each other: "Exchange" opens "autocraft" and "Present"
        // opens "welcomeback".
        var button = menu.buttons.Find(opener)!;
        // A round opener's caption sits under it; the present and the level-up button carry theirs.
        var caption = (menu.buttons.Find(opener + "Caption") ?? button.Find("Caption")!).GetComponent<Label>()!.Text;
        var opened = panel == "pickaxe" ? OpenPickaxe(game) : PanelReadingTests.OpenByTap(game, panel);
        var title = opened.Find("Title")!.Find("Text")!.GetComponent<Label>()!.Text;
        // Each word of the caption must occur in the title with the same capitals, in whatever
        // order, and the title may hold more. A caption "BIG SHOP" would pass with the title "THE
        // BIG SHOP" and fail with "Big Shop".
        foreach (var word in caption.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.True(title.Contains(word, StringComparison.Ordinal), $"the button says \"{caption}\", its panel \"{title}\"");
    }

    private static SceneObject OpenPickaxe(TestGame game)
    {
        game.Tap(game.Menu.pickaxeBtn);
        return game.Menu.pickaxePanel;
    }
}

/// <summary>A control the tutorial holds back says why when it is pressed.</summary>
[Collection("Scene")]
public class HeldBackControlTests
{
    [Theory]
    [InlineData("tab")]
    [InlineData("upgrades")]
    [InlineData("double coins")]
    public void A_press_on_a_control_the_tutorial_holds_back_shows_the_hint_again(string control)
    {
        using var game = TestGame.StartNew(tutorial: true);
        var menu = game.Menu;
        var hand = menu.hand.GetComponent<TutorialHand>()!;
        // The hint is given a second to appear; the press below is meant to repeat a hint that is
        // already on screen.
        game.RunFor(1);
        var pointer = hand.pointer.Owner;
        Assert.True(pointer.ActiveSelf);
        // The text is kept from before the press, so the later comparison shows that the same hint
        // is repeated and not replaced by another.
        var line = hand.line.Text;
        var button = control switch
        {
            "tab" => game.Main.HouseTabs[1],
            "upgrades" => game.Main.UpgradesTabOff,
            _ => menu.x2Btn,
        };
        // The button is not interactable and yet the tap must have an effect, so the nudge cannot
        // hang on the button's ordinary click.
        Assert.False(button.Interactable);
        game.Tap(button);
        Assert.True(hand.Nudging);
        // The swelling is looked at after a quarter of the nudge. A full length more makes one and
        // a quarter, by when the nudge must be over and the scale back at exactly 1, with no
        // remainder left by the animation.
        game.RunFor(TutorialHand.NudgeSeconds / 4);
        Assert.True(pointer.Transform.LocalScale.X > 1.1f, "the hand does not swell");
        Assert.Equal(line, hand.line.Text);
        game.RunFor(TutorialHand.NudgeSeconds);
        Assert.False(hand.Nudging);
        Assert.Equal(1f, pointer.Transform.LocalScale.X);
    }
}

/// <summary>The ground under the mining button in either arrangement.</summary>
[Collection("Scene")]
public class MiningGroundTests
{
    [Theory]
    [InlineData(ScreenShape.Portrait)]
    [InlineData(ScreenShape.Landscape)]
    public void The_mining_rock_stands_on_the_lawn_in_either_layout(ScreenShape shape)
    {
        using var game = TestGame.StartNew(shape: shape);
        // The rectangles below are read straight after this layout pass.
        game.Layout();
        var rock = game.Main.MiningButton.Owner.GetComponent<RectLayout>()!.Rect;
        var lawn = game.Main.Canvas.Find("Lawn")!;
        var patch = lawn.GetComponent<RectLayout>()!.Rect;
        if (shape == ScreenShape.Portrait)
        {
            // The 3D view's lawn lies under the rock; the patch takes no room.
            Assert.True(game.Main.View.Rect.Covers(rock));
            // An area under 1 means the patch has collapsed to nothing. The test ends here for
            // portrait, as the checks below hold for landscape alone.
            Assert.True(patch.Width * patch.Height < 1);
            return;
        }
        // Landscape turns the portrait rule round: the rock may not touch the 3D view at all, so
        // the lawn patch has to cover its whole rectangle and carry the Mining.Lawn colour.
        Assert.False(game.Main.View.Rect.Overlaps(rock), "in landscape the rock was expected in the column");
        Assert.True(patch.Covers(rock), $"the lawn {patch} does not lie under the rock {rock}");
        Assert.Equal(Mining.Lawn, lawn.GetComponent<Image>()!.Tint);
        Assert.True(lawn.ActiveInHierarchy);
    }
}
