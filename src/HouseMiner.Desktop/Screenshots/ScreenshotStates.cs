/*
 * Lists the game states that are turned into pictures, each as data plus delegates that run only
 * when its picture is taken. For each state the tour calls Preferences before the scene is built,
 * Prepare as the scene starts, and Play once the session is running, then draws one frame of
 * whatever Play left on screen. Prepare goes through Player, which writes the counters and saves
 * into the GameManager. Play works through a ShotPlayer: Tap presses a control but advances no
 * time, and Run ticks the game, so the length of the last Run decides the moment the picture
 * shows.
 */
using System.Globalization;
using HouseMiner.Game;

namespace HouseMiner.Desktop;

/// <summary>
/// One prepared state: the window's size, the game's state before the screen starts (a returning
/// player's: the tutorial done), what is done in it before the picture is taken, and the date of the
/// offline time service (none: no daily gift).
/// </summary>
public sealed record ScreenshotState(string Name, string What, int Width, int Height, Action<GameManager> Prepare,
    Action<ShotPlayer> Play, DateTime? Today = null, Action<IPreferenceStore>? Preferences = null, int Seed = 11,
    TimeSpan? Away = null);

/// <summary>The pictures <c>--screenshot</c> writes, each of a state prepared as a player would reach it.</summary>
public static class ScreenshotStates
{
    private const int PortraitWidth = 540, PortraitHeight = 960, WideWidth = 1280, WideHeight = 720;

    /// <summary>
    /// Must stay above All: static initializers run in textual order and All copies this value into
    /// the gift states, which would otherwise get 0001-01-01. ThirdDay counts back from the same
    /// moment, so the offline clock and the stored streak agree.
    /// </summary>
    private static readonly DateTime GiftDay = new(2025, 6, 3, 9, 30, 0);

    /// <summary>
    /// Pictures are taken in this order. Name becomes the file name, so it must be unique and valid
    /// in a path, or one picture overwrites another.
    /// </summary>
    public static IReadOnlyList<ScreenshotState> All { get; } =
    [
        new("main", "the main screen: two boosts running, coins flying to the counter after a few taps", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 3_240, gems: 12, level: 3, progress: 170, house: 1, built: [0.42f, 0, 0]), p =>
            {
                // Both boosts are switched on before any time is played, so they are on from the
                // first tick of MineAFewTimes.
                p.Main.Manager.BoostEnable();
                p.Main.Manager.Coin2xEnable();
                MineAFewTimes(p);
            }),
        new("building", "a house being built: a piece just bought, with its dust", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 48_000, gems: 23, level: 9, progress: 420, house: 2, built: [1, 0.57f, 0]), BuyAPiece),
        new("finished", "a finished house turning by itself", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 12_800, gems: 31, level: 11, progress: 250, house: 1, built: [1, 0.08f, 0]), p => p.Run(2.5f)),
        new("upgrades", "the upgrade list", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 146_500, gems: 8, level: 6, progress: 300, house: 1, built: [0.8f, 0, 0], upgrades: 2), OpenUpgrades),
        new("popup", "a popup panel: the level-up", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 9_870, gems: 14, level: 4, progress: 400, house: 1, built: [0.6f, 0, 0]), LevelUp),
        new("gift", "the daily gift calendar on the third day of a streak", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 5_400, gems: 9, level: 2, progress: 60, house: 1, built: [0.2f, 0, 0]), p => p.Run(2.5f),
            GiftDay, ThirdDay),
        new("settings", "the settings panel, opened by the gear", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 9_870, gems: 14, level: 4, progress: 100, house: 1, built: [0.6f, 0, 0]), p =>
            {
                p.Run(1);
                p.Tap(p.Menu.settingsBtn);
                p.Run(0.5f);
            }),
        new("statistics", "the statistics panel", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 9_870, gems: 14, level: 4, progress: 100, house: 1, built: [0.6f, 0, 0]), p =>
            {
                p.Run(1);
                // The tap lands on a position, so the settings panel is opened first and given 0.3
                // s before its statistics button is tapped.
                p.Tap(p.Menu.settingsBtn);
                p.Run(0.3f);
                p.Tap(p.Menu.statisticsBtn);
                p.Run(0.5f);
            }),
        new("away", "the welcome-back card of a game closed for three hours and twelve minutes", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 74_300, gems: 17, level: 7, progress: 310, house: 1, built: [0.7f, 0, 0]), p => p.Run(0.6f),
            Away: new TimeSpan(3, 12, 0)),
        new("replay", "a finished house built again in four seconds, the camera circling", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 0, gems: 21, level: 10, progress: 480, house: 1, built: [0.999f, 0, 0]), p =>
            {
                FinishTheHouse(p);
                // Stops a little past halfway through the replay: with the four seconds named
                // above, 2.2 s in.
                p.Run(MainMenu.ReplaySeconds * 0.55f);
            }),
        new("complete", "the completion panel that follows: the reward and the next house", PortraitWidth, PortraitHeight,
            g => Player(g, coins: 0, gems: 21, level: 10, progress: 480, house: 1, built: [0.999f, 0, 0]), p =>
            {
                FinishTheHouse(p);
                // Plays the whole replay and 0.6 s more, so that the panel following it is on
                // screen.
                p.Run(MainMenu.ReplaySeconds + 0.6f);
            }),
        new("landscape", "the landscape layout of a wide window: a house being built, coins flying", WideWidth, WideHeight,
            g => Player(g, coins: 48_000, gems: 23, level: 9, progress: 420, house: 2, built: [1, 0.57f, 0]), BuyAndMine),
        new("landscape-upgrades", "the upgrade list in the landscape layout", WideWidth, WideHeight,
            g => Player(g, coins: 146_500, gems: 8, level: 6, progress: 300, house: 1, built: [0.8f, 0, 0], upgrades: 2), OpenUpgrades),
        new("landscape-popup", "a popup panel in the landscape layout: the gem exchange", WideWidth, WideHeight,
            g => Player(g, coins: 9_870, gems: 14, level: 4, progress: 100, house: 1, built: [0.6f, 0, 0]), p =>
            {
                p.Run(1);
                p.Tap(p.Menu.autocraftBtn);
                p.Run(0.5f);
            }),
        new("landscape-gift", "the daily gift calendar in the landscape layout", WideWidth, WideHeight,
            g => Player(g, coins: 5_400, gems: 9, level: 2, progress: 60, house: 1, built: [0.2f, 0, 0]), p => p.Run(2.5f),
            GiftDay, ThirdDay),
    ];

    private static void MineAFewTimes(ShotPlayer p)
    {
        p.Run(1.5f);
        // Run(0.12f) plays 8 ticks of 1/60 s, so the five taps fall within about two thirds of a
        // second and their coins are in flight together. The last Run lets the fifth tap show as
        // well.
        for (var i = 0; i < 5; i++)
        {
            p.Tap(p.Main.MiningButton);
            p.Run(0.12f);
        }
    }

    private static void BuyAPiece(ShotPlayer p)
    {
        p.Run(2);
        // The row is looked up only after the two seconds have run, from the menu as it then
        // stands.
        p.Tap(FirstRowToBuy(p));
        p.Run(0.25f);
    }

    private static void BuyAndMine(ShotPlayer p)
    {
        p.Run(2);
        p.Tap(FirstRowToBuy(p));
        p.Run(0.1f);
        MineAFewTimes(p);
    }

    /// <summary>The last piece of the house shown is bought.</summary>
    private static void FinishTheHouse(ShotPlayer p)
    {
        p.Run(1);
        var house = p.Menu.housesInf[p.Menu.currentHouseTemp];
        // Takes the first element with pieces missing. One tap finishes the house only if a single
        // piece is left, which the 0.999 share in the calling states has to provide.
        var last = house.housesItems.Find(i => !i.IsComplete) ?? throw new InvalidOperationException("the prepared house is finished already");
        // Those states start with 0 coins, so exactly the price of this piece is handed over just
        // before the tap.
        p.Main.Manager.CoinsCount = last.price;
        p.Tap(last.temp!.action);
    }

    private static void OpenUpgrades(ShotPlayer p)
    {
        p.Run(1);
        p.Tap(p.Main.UpgradesTabOff);
        p.Run(0.5f);
    }

    private static void LevelUp(ShotPlayer p)
    {
        p.Run(1);
        p.Tap(p.Menu.levelupBtn);
        p.Run(0.6f);
    }

    /// <summary>
    /// Throws when the prepared coins and houses leave no row to buy. Nothing in the tour catches
    /// it, so the run ends there instead of counting one failed picture.
    /// </summary>
    private static HouseMiner.Engine.SceneObject FirstRowToBuy(ShotPlayer p) =>
        TutorialHints.FirstRowToBuy(p.Menu) ?? throw new InvalidOperationException("no row can be bought in the prepared state");

    /// <summary>Two days claimed, the last one yesterday: today's is DAY 3.</summary>
    private static void ThirdDay(IPreferenceStore preferences)
    {
        preferences.SetInt(DailyGift.ActivityKey, 2);
        // With GiftDay at 3 June 2025 09:30 this stores "02.06.2025 09:30:00". The invariant
        // culture keeps the text the same on every machine.
        preferences.SetString(DailyGift.PlayInfoKey, GiftDay.AddDays(-1).ToString("dd.MM.yyyy HH:mm:ss", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// A returning player's game: the counters, the house shown, the share of each house's pieces built
    /// (elements in order, the last one partly), and the first <paramref name="upgrades"/> steps of every upgrade.
    /// </summary>
    private static void Player(GameManager g, int coins, int gems, int level, float progress, int house, float[] built, int upgrades = 0)
    {
        var content = GameContent.LoadBuiltIn();
        g.Tutorial = false;
        g.Level = level;
        g.Progress = progress;
        g.GemCount = gems;
        g.CurrentHouse = house;
        var houses = new List<HousesUpgradeSave>();
        for (var i = 0; i < content.Houses.Count; i++)
        {
            // The share is turned into whole pieces of house i; houses past the end of built get
            // 0. Rounding matters near 1: 0.999 of 1,000 pieces gives 999, one short, but of 400
            // pieces it gives 400, a finished house that FinishTheHouse rejects.
            var left = (int)MathF.Round(content.Houses[i].PieceCount * (i < built.Length ? built[i] : 0));
            var elements = new List<HousesUpgradeData>();
            foreach (var element in content.Houses[i].Elements)
            {
                // Fills the elements in order until the pieces run out. With 25 pieces and
                // elements of 10 each, the counts are 10, 10, 5, then 0 for the rest.
                var n = Math.Min(left, element.Pieces.Count);
                left -= n;
                // The saved price rises by one PriceStep per piece built: price 100 and step 20
                // with 5 pieces gives 200.
                elements.Add(new HousesUpgradeData(element.Price + n * element.PriceStep, n));
            }
            houses.Add(new HousesUpgradeSave(true, elements));
        }
        g.HousesSave = houses;
        var steps = new List<ItemsUpgradeSave>();
        // Price and progress must advance by the same number of steps to match a bought upgrade.
        // With upgrades at 0 both keep their starting values.
        foreach (var u in content.Upgrades) steps.Add(new ItemsUpgradeSave(u.Price + upgrades * u.PriceStep, u.StartProgress + upgrades * u.StepProgress));
        g.UpgradesSave = steps;
        g.CoinsCount = coins;
    }
}
