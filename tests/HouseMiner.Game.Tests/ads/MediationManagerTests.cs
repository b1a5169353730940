/*
 * Exercises the rewarded-video path of MediationManager against a recording ad service. Each test
 * boots a game with TestGame.StartNew, asks for a video through ShowRewarded and then plays the
 * service's part with DeliverReward. What the manager did is read back from the service's recorded
 * calls and counters, and from actionCallback, the one slot that holds the waiting callback. The
 * manager publishes itself in a static instance, so these tests belong to the Scene collection and
 * do not overlap with others that boot a scene.
 */
using HouseMiner.Engine;
using HouseMiner.Testing;

namespace HouseMiner.Game.Tests.Ads;

[Collection("Scene")]
public sealed class MediationManagerTests
{
    /// <summary>
    /// Looked for as a part of the logged message, so the line may say more around it, but this
    /// wording has to stay in it.
    /// </summary>
    private const string NoVideoLine = "the availability query returned false";

    [Fact]
    public void Start_up_turns_on_client_side_callbacks_before_initialising_with_the_Android_key_then_registers_the_reward_handler()
    {
        using var game = TestGame.StartNew();

        // The whole list is compared in order, so an extra call during start-up fails here as well
        // as a missing or misplaced one.
        Assert.Equal(["SetClientSideCallbacks(True)", "Init(a1b2c3d4)", "register"], game.Ads.Calls);
        Assert.Same(game.Mediation, MediationManager.instance);
        Assert.Equal("a1b2c3d4", game.Mediation.appKey);
        Assert.Equal("0e0f1a2b", game.Mediation.appKeyIos);
        Assert.Equal(1, game.Ads.RewardHandlers);
        Assert.Equal(0, game.Ads.AvailabilityQueries);
        Assert.Equal(0, game.Ads.ShowCalls);
    }

    [Fact]
    public void Of_two_requests_in_a_row_only_the_second_callback_runs_and_only_once()
    {
        using var game = TestGame.StartNew();
        int first = 0, second = 0;

        game.Mediation.ShowRewarded(() => first++);
        game.Mediation.ShowRewarded(() => { second++; game.Manager.AddCoins(5000); });
        // Both requests reach the service, but neither callback runs on the request itself: the
        // second has only taken the first one's place in the slot.
        Assert.Equal(2, game.Ads.ShowCalls);
        Assert.Equal((0, 0), (first, second));

        game.Ads.DeliverReward();
        game.Frame();
        Assert.Equal((0, 1), (first, second));
        // A new game starts with no coins, so exactly 5000 also shows that the reward was paid
        // once.
        Assert.Equal(5000, game.Manager.CoinsCount);
        Assert.Null(game.Mediation.actionCallback);

        // A second notification for the same video finds nothing pending.
        game.Ads.DeliverReward();
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(5000, game.Manager.CoinsCount);
    }

    [Fact]
    public void A_request_without_a_video_keeps_the_earlier_pending_callback_which_a_later_reward_runs()
    {
        using var game = TestGame.StartNew();
        int earlier = 0, dropped = 0;

        game.Mediation.ShowRewarded(() => earlier++);
        game.Ads.Available = false;
        // With no video the request ends before its callback is stored. Were it stored first, the
        // reward below would give (0, 1) instead of (1, 0).
        game.Mediation.ShowRewarded(() => dropped++);
        Assert.Equal(1, game.Ads.ShowCalls);

        game.Ads.DeliverReward();
        Assert.Equal((1, 0), (earlier, dropped));
        game.Ads.DeliverReward();
        Assert.Equal((1, 0), (earlier, dropped));
    }

    [Fact]
    public void A_reward_with_nothing_pending_does_nothing()
    {
        using var game = TestGame.StartNew();
        var ran = 0;

        game.Ads.DeliverReward();

        // A request dropped for want of a video leaves nothing pending either.
        game.Ads.Available = false;
        game.Mediation.ShowRewarded(() => ran++);
        game.Ads.DeliverReward();
        game.Frame();

        Assert.Equal(0, ran);
        Assert.Null(game.Mediation.actionCallback);
        Assert.Equal(0, game.Manager.CoinsCount);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void Only_a_request_without_a_video_writes_the_diagnostic_line(bool available, int shown, int lines)
    {
        using var game = TestGame.StartNew();
        game.Ads.Available = available;

        game.Mediation.ShowRewarded(() => { });

        Assert.Equal(1, game.Ads.AvailabilityQueries);
        Assert.Equal(shown, game.Ads.ShowCalls);
        var noVideo = game.Log.Lines.Where(l => l.Message.Contains(NoVideoLine, StringComparison.Ordinal)).ToList();
        Assert.Equal(lines, noVideo.Count);
        // Assert.All passes on an empty list, so with a video available it is the count above that
        // does the checking.
        Assert.All(noVideo, l => Assert.Equal(LogLevel.Info, l.Level));
    }

    [Fact]
    public void A_second_copy_destroys_its_own_object_and_never_touches_the_service()
    {
        using var game = TestGame.StartNew();
        var first = game.Mediation;
        var pending = 0;
        first.ShowRewarded(() => pending++);
        // Counted after the pending request, so the comparison further down covers only what the
        // copy does.
        var callsBefore = game.Ads.Calls.Count;

        var copyObject = game.Scene.CreateObject("MediationManager");
        // The copy gets the first instance's service, so any call it made would show up in the
        // same list.
        var copy = copyObject.AddComponent(new MediationManager
        {
            ads = game.Ads,
            appKeyAndroid = TestGame.AdKeys.Android,
            appKeyIos = TestGame.AdKeys.Ios,
        });
        game.Frame();

        Assert.True(copyObject.IsDestroyed);
        Assert.DoesNotContain(copyObject, game.Scene.Roots);
        Assert.Same(first, MediationManager.instance);
        Assert.Equal("", copy.appKey);
        Assert.Equal(callsBefore, game.Ads.Calls.Count);
        Assert.Equal(1, game.Ads.RewardHandlers);

        // The first instance still does its work after the copy is gone.
        game.Ads.DeliverReward();
        Assert.Equal(1, pending);
    }

    [Fact]
    public void Pause_and_resume_reach_the_service()
    {
        using var game = TestGame.StartNew();

        game.Scene.NotifyPause(true);
        // Thirty frames pass while paused, yet the service hears of each change once, not of each
        // frame.
        game.Frame(30);
        game.Scene.NotifyPause(false);

        Assert.Equal([true, false], game.Ads.Pauses);
    }

    [Fact]
    public void Teardown_clears_the_instance_and_the_next_run_initialises_its_service_once()
    {
        var game = TestGame.StartNew();
        // Kept before the restart because the next game has a service of its own, whose list
        // therefore holds one start-up rather than two.
        var firstAds = game.Ads;

        using var next = game.Restart();

        Assert.Equal(0, firstAds.RewardHandlers);
        Assert.Same(next.Mediation, MediationManager.instance);
        Assert.Equal(["SetClientSideCallbacks(True)", "Init(a1b2c3d4)", "register"], next.Ads.Calls);
    }
}
