using System.Diagnostics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Testing;

/// <summary>
/// A player made of code. It plays the real scene headless, frame by frame, and does everything through
/// the widgets a person taps, at the places a person taps them: the tutorial's four actions, the mining
/// button in spells of taps, the piece or upgrade with the best income per coin, level-ups, boosts for
/// gems and for videos, the present, the gem exchange and the store, the next house once one is
/// finished, the daily gift. It looks away now and then (a focus loss) and then reads the save file
/// back, which must hold the game in memory. Whatever does not have its effect goes into the journal.
/// </summary>
public sealed partial class PlayerBot : IDisposable
{
    private readonly Random random;
    private readonly WatchedTimeService? network;

    // Game time of the runs before this one, so the bot's clock runs on over restarts.
    private double earlierRuns;

    private double nextDecision, nextTap, releaseAt = -1, nextFocusLoss, nextSample;
    private double spellEnds, restEnds;
    private bool tapping;

    // Away from the game (the window in the background) until then; -1 while playing.
    private double awayUntil = -1, nextAway;

    // A video being watched: until when, what it was for, and how to check its reward.
    private double watchingUntil = -1;
    private string watchingFor = "";
    private Func<Func<string?>>? checkReward;

    private bool tutorialToDo;
    private int tutorialAction;
    private bool giftClaimed;
    private double giftClaimedAt;

    private bool[] housesDone = [];
    private int lastLevel;

    public PlayerBot(TestGame game, BotProfile? profile = null, int seed = 1, WatchedTimeService? network = null)
    {
        Game = game;
        Profile = profile ?? BotProfile.Steady;
        random = new Random(seed);
        this.network = network;
        Attach(firstRun: true);
        nextFocusLoss = Jitter(Profile.FocusLossSeconds);
        nextAway = SessionLength();
        BeginSpell();
    }

    /// <summary>
    /// A bot in a new game of its own, tutorial first as a new player's is, on a device whose time service
    /// answers. The game is silent: the harness would otherwise keep every sound played over hours of play.
    /// </summary>
    public static PlayerBot InNewGame(int seed, BotProfile? profile = null, GameContent? content = null)
    {
        var device = new TestDevice();
        device.TimeService.AnswerAt(new DateTime(2024, 3, 7, 9, 0, 0));
        var game = TestGame.StartNew(seed: seed, device: device, tutorial: true, content: content);
        game.Scene.Audio.Output = null;
        return new PlayerBot(game, profile, seed);
    }

    public TestGame Game { get; private set; }
    public BotProfile Profile { get; }
    public BotJournal Journal { get; } = new();

    /// <summary>Time since the first start, over every run: game time played and the time the game was closed in between.</summary>
    public double Seconds => earlierRuns + Game.Scene.Clock.Time;

    // When the current session at the game began (for a player who plays once a day).
    private double sessionStart;

    /// <summary>Frames played, and the stopwatch ticks spent inside the game's ticks alone (step, services, layout; not the bot's decisions).</summary>
    public long Frames { get; private set; }
    public long StepTicks { get; private set; }

    private GameManager Manager => Game.Manager;
    private MainMenu Menu => Game.Menu;

    /// <summary>Plays on for <paramref name="seconds"/> of game time.</summary>
    public void Play(double seconds)
    {
        var end = Seconds + seconds;
        while (Seconds < end) Step();
    }

    /// <summary>
    /// Closes the game as a player closes the window and starts it again over the same data folder and
    /// device; <paramref name="closedFor"/> is the time it stays closed, by the wall clock and the calendar.
    /// </summary>
    public void Restart(TimeSpan? closedFor = null)
    {
        if (releaseAt >= 0) ReleaseMining();
        var before = Game.Scene.Clock.Time;
        Game.Close();
        CheckSave("after closing the game");
        var saved = SaveJson.Write(Manager.save);
        earlierRuns += before;
        if (closedFor is { } gap)
        {
            var device = Game.Device;
            device.Wall.Advance(gap);
            earlierRuns += gap.TotalSeconds;
            device.TimeService.AnswerAt(device.Wall.UtcNow);
            device.Clock.Now = device.Wall.UtcNow;
        }
        Game = Game.Restart();
        Attach(firstRun: false);
        // Nothing is lost over a restart: the game starts with what it saved when it closed.
        var loaded = TestGame.ReadSaveFile(Game.SavePath, Game.SaveSettings);
        if (SaveJson.Write(loaded) != saved) Problem("the save file changed between closing and the next start");
        if (Manager.CoinsCount != loaded.coins || Manager.GemCount != loaded.gems || Manager.Level != loaded.level)
            Problem($"the next start shows {Manager.CoinsCount} coins, {Manager.GemCount} gems, level {Manager.Level}; " +
                    $"the game closed with {loaded.coins}, {loaded.gems}, level {loaded.level}");
        Journal.Add("restart");
        // A player away when the game closed comes back with the new run.
        if (awayUntil >= 0) Journal.Away[^1] = (Journal.Away[^1].From, earlierRuns);
        awayUntil = -1;
        sessionStart = Seconds;
        nextAway = Seconds + SessionLength();
        // Back at the game: the next look elsewhere comes a while after the return, as after a background window.
        nextFocusLoss = Seconds + Jitter(Profile.FocusLossSeconds);
        nextDecision = Seconds + Profile.ThinkSeconds;
        BeginSpell();
    }

    private double SessionLength() => Profile.OnceADay ? Profile.SessionSeconds : Jitter(Profile.SessionSeconds);

    public void Dispose() => Game.Dispose();

    private void Attach(bool firstRun)
    {
        // A new game begins with the tutorial; so does a later run of a game whose tutorial was left unfinished.
        tutorialToDo = (firstRun && Manager.Tutorial) || Menu.tutorialCurrentStep > 0;
        tutorialAction = 0;
        giftClaimed = false;
        watchingUntil = -1;
        checkReward = null;
        lastLevel = Manager.Level;
        housesDone = Menu.housesInf.Select(HouseComplete).ToArray();
        FindOpeners();
    }

    /// <summary>One frame of the player's life: finish a video, or decide, or tap (its input); then the game runs one tick.</summary>
    private void Step()
    {
        var now = Seconds;
        if (awayUntil >= 0)
        {
            if (now >= awayUntil) ComeBack();
        }
        else if (watchingUntil >= 0)
        {
            if (now >= watchingUntil) FinishVideo();
        }
        else if (releaseAt >= 0)
        {
            if (now >= releaseAt) ReleaseMining();
        }
        else if (now >= nextDecision)
        {
            nextDecision = now + Profile.ThinkSeconds * (0.7 + 0.6 * random.NextDouble());
            Decide();
            // A button that changed under the pointer is looked at again once its moment is over.
            nextDecision = Math.Max(nextDecision, lookAgainAt);
        }
        // A player following the tutorial's hints taps the mining button for its first step only.
        else if (tapping && now >= nextTap && (!tutorialToDo || tutorialAction == 0) && NothingCoversTheScreen())
        {
            PressMining();
        }

        if (awayUntil < 0)
        {
            if (now >= spellEnds && tapping) { tapping = false; restEnds = now + Profile.RestSeconds; }
            else if (!tapping && now >= restEnds) BeginSpell();
        }
        if (now >= nextMovingOnCheck) CountMovingOn(now);
        if (Profile.SampleSeconds > 0 && now >= nextSample)
        {
            nextSample = now + Profile.SampleSeconds;
            Journal.Samples.Add(Sample());
        }

        // The game's clock stands still while a request to the time service is out: the answer then
        // arrives in the frame after the request, however long the server takes, so a seeded run plays
        // the same game every time.
        if (network != null) AwaitAnswers(network);
        var start = Stopwatch.GetTimestamp();
        Game.Frame();
        StepTicks += Stopwatch.GetTimestamp() - start;
        Frames++;
    }

    private static void AwaitAnswers(WatchedTimeService network)
    {
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency * 30;
        while (network.Waiting > 0 && Stopwatch.GetTimestamp() < deadline) Thread.Sleep(1);
    }

    private void BeginSpell()
    {
        tapping = true;
        spellEnds = Seconds + Jitter(Profile.SpellSeconds);
        nextTap = Seconds;
    }

    private double nextMovingOnCheck, lastMovingOnCheck;

    /// <summary>
    /// Once a second of play: while a finished house is not shown and the house shown pays less per second
    /// than the finished one would (both with the upgrades as they stand, no boost), the difference is
    /// what moving on costs; it stops counting once the house shown has caught up.
    /// </summary>
    private void CountMovingOn(double now)
    {
        var dt = lastMovingOnCheck > 0 ? Math.Min(now - lastMovingOnCheck, 2) : 0;
        lastMovingOnCheck = now;
        nextMovingOnCheck = now + 1;
        if (Journal.MovingOn.Count == 0 || Journal.MovingOn[^1].CaughtUp) return;
        var (house, coins, seconds, _) = Journal.MovingOn[^1];
        var shown = Menu.currentHouseTemp;
        if (shown == house) return;
        var (finished, paying) = (Menu.IncomeOf(house), Menu.IncomeOf(shown));
        Journal.MovingOn[^1] = paying >= finished ? (house, coins, seconds, true) : (house, coins + (finished - paying) * dt, seconds + dt, false);
    }

    public BotSample Sample() => new(Seconds, Manager.CoinsCount, Manager.AutoCraftCount, Manager.Level, Manager.GemCount,
        Manager.TapAmount, housesDone.Count(d => d), Journal.Pieces.Count);

    /// <summary>The mining button goes down; it comes up a hold later.</summary>
    private void PressMining()
    {
        if (!CanTap(Game.Main.MiningButton, "the mining button"))
        {
            nextTap = lookAgainAt > Seconds ? lookAgainAt : Seconds + 1;
            return;
        }
        Game.Press(Game.Main.MiningButton);
        releaseAt = Seconds + Profile.HoldSeconds;
        nextTap = Seconds + 1.0 / Profile.TapsPerSecond * (0.8 + 0.4 * random.NextDouble());
        Journal.Add("tap");
    }

    private void ReleaseMining()
    {
        Game.Release(Game.Main.MiningButton);
        releaseAt = -1;
        if (tutorialToDo && tutorialAction == 0) TutorialDone("tap the mining button");
    }

    /// <summary>One look at the screen, and the one thing a player would do next.</summary>
    private void Decide()
    {
        CheckCounters();
        NoteProgress();
        if (Seconds >= nextFocusLoss)
        {
            nextFocusLoss = Seconds + Jitter(Profile.FocusLossSeconds);
            LookAway();
            return;
        }
        if (Profile.AwaySeconds > 0 && Seconds >= nextAway && !tutorialToDo)
        {
            GoAway();
            return;
        }
        if (HandleGift()) return;
        // A finished house's replay is watched to its end.
        if (Menu.CelebrationRunning) return;
        if (HandleOpenPanel()) return;
        if (tutorialToDo)
        {
            NextTutorialAction();
            return;
        }
        if (Menu.levelupBtn.ActiveInHierarchy)
        {
            var level = Manager.Level;
            if (Tap(Menu.levelupBtn.GetComponent<Button>()!, "the level-up button") && (Manager.Level != level + 1 || !Menu.levelupPanel.ActiveSelf))
                Problem($"the level-up button took level {level} to {Manager.Level}, panel shown {Menu.levelupPanel.ActiveSelf}");
            return;
        }
        if (Menu.bonusAnimation.Owner.ActiveInHierarchy)
        {
            if (Tap(Menu.bonusAnimation.Owner.GetComponent<Button>()!, "the present")) Journal.Add("present");
            return;
        }
        if (MoveToNextHouse()) return;
        if (OpenAnOffer()) return;
        Buy();
    }

    /// <summary>The player switches to another window and back; the save written at the focus loss must hold the game.</summary>
    private void LookAway()
    {
        Game.LoseFocus();
        CheckSave("after a focus loss");
        Game.Scene.NotifyFocus(true);
        Journal.Add("focus loss");
    }

    /// <summary>The player leaves the window in the background for a while; the game runs on by itself.</summary>
    private void GoAway()
    {
        if (Profile.ClosesWhileAway)
        {
            var from = Seconds;
            var gap = Profile.OnceADay ? sessionStart + Profile.SessionSeconds + Profile.AwaySeconds - from : Jitter(Profile.AwaySeconds);
            Restart(TimeSpan.FromSeconds(Math.Max(0, gap)));
            Journal.Add("closed");
            Journal.Away.Add((from, Seconds));
            return;
        }
        Game.LoseFocus();
        CheckSave("when the player went away");
        awayUntil = Seconds + Jitter(Profile.AwaySeconds);
        tapping = false;
        Journal.Add("away");
        Journal.Away.Add((Seconds, awayUntil));
    }

    private void ComeBack()
    {
        awayUntil = -1;
        Game.Scene.NotifyFocus(true);
        sessionStart = Seconds;
        nextAway = Seconds + SessionLength();
        nextFocusLoss = Seconds + Jitter(Profile.FocusLossSeconds);
        nextDecision = Seconds;
        BeginSpell();
    }

    private void CheckSave(string when)
    {
        foreach (var difference in SaveAudit.Differences(Game)) Problem($"save file {when}: {difference}");
        if (Manager.SaveProblem is { } failure) Problem($"save file {when}: not written ({failure.Reason})");
    }

    /// <summary>Counters never go below zero, and the tap always earns.</summary>
    private void CheckCounters()
    {
        var m = Manager;
        if (m.CoinsCount < 0 || m.GemCount < 0 || m.Level < 1 || m.Progress < 0 || m.AutoCraftCount < 0 || m.TapAmount <= 0
            || m.LevelupProgress <= 0 || m.currentLvlBonus < 0)
            Problem($"a counter out of range: coins {m.CoinsCount}, gems {m.GemCount}, level {m.Level}, bar {m.Progress}, " +
                    $"income {m.AutoCraftCount}, tap {m.TapAmount}, reward base {m.LevelupProgress}, reward {m.currentLvlBonus}");
    }

    private void NoteProgress()
    {
        if (Manager.Level != lastLevel)
        {
            lastLevel = Manager.Level;
            Journal.Levels.Add((Seconds, lastLevel));
        }
        for (var i = 0; i < housesDone.Length; i++)
        {
            if (housesDone[i] || !HouseComplete(Menu.housesInf[i])) continue;
            housesDone[i] = true;
            Journal.HousesCompleted.Add((Seconds, i, Menu.housesInf[i].title));
            Journal.CompletionRewards.Add((Seconds, i, Menu.idleRules.CompletionReward(i)));
            if (Menu.NextHouseToBuild() >= 0) Journal.MovingOn.Add((i, 0, 0, false));
        }
    }

    private static bool HouseComplete(HousesInfo house) => house.housesItems.TrueForAll(e => e.IsComplete);

    /// <summary>The first incomplete house after a finished one is shown; the player builds on there.</summary>
    private bool MoveToNextHouse()
    {
        var earning = Menu.currentHouseTemp;
        if (earning < 0 || !housesDone[earning]) return false;
        var next = Array.IndexOf(housesDone, false);
        if (next < 0) return false;
        if (Tap(Game.Main.HouseTabs[next], $"the tab of {Menu.housesInf[next].title}"))
        {
            Journal.Add("house switch");
            if (Menu.currentHouseTemp != next) Problem($"the tab of {Menu.housesInf[next].title} did not show it");
        }
        return true;
    }

    /// <summary>The tutorial's four actions, in order, a think apart: tap, open the exchange, exchange 5 gems, buy a piece.</summary>
    private void NextTutorialAction()
    {
        switch (tutorialAction)
        {
            case 0:
                // The first tap of the spell does it, when its finger comes up.
                nextTap = Seconds;
                tapping = true;
                break;
            case 1:
                if (Tap(exchangeOpener, "the gem exchange button") && Menu.autocraftPanel.ActiveSelf) TutorialDone("open the gem exchange");
                break;
            case 2:
                var (coins, gems) = (Manager.CoinsCount, Manager.GemCount);
                if (Tap(Menu.button5, "the 5-gem exchange"))
                {
                    if (Manager.CoinsCount <= coins && coins < 50000) Problem("the tutorial's exchange of 5 gems paid no coins");
                    TutorialDone("exchange 5 gems");
                    Tap(Menu.autocraftClose, "the exchange's close control");
                    if (Manager.GemCount != 5 && Manager.GemCount != gems - 5) Problem($"{Manager.GemCount} gems after the tutorial's exchange");
                }
                break;
            case 3:
                var house = Menu.housesInf[Menu.currentHouseTemp];
                var element = house.housesItems.FindIndex(e => !e.IsComplete);
                if (element >= 0 && house.housesItems[element].price <= Manager.CoinsCount && BuyPiece(house, element))
                {
                    TutorialDone("buy a piece");
                    tutorialToDo = false;
                    if (Menu.tutorialCurrentStep != 0) Problem($"the tutorial still runs at step {Menu.tutorialCurrentStep} after its four actions");
                }
                break;
        }
    }

    private void TutorialDone(string action)
    {
        if (!tutorialToDo || Game.Scene.Phase != ScenePhase.Running) return;
        Journal.TutorialActions.Add(action);
        tutorialAction++;
    }

    private void Problem(string what) => Journal.Problem(Seconds, what);

    private double Jitter(double seconds) => seconds * (0.75 + 0.5 * random.NextDouble());

    private bool Chance(double p) => random.NextDouble() < p;
}
