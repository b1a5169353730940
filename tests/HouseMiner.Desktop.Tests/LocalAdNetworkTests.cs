/*
 * Drives the desktop ad network without a window by feeding it frame times and watching its state,
 * its events and the log. Most tests get a ready network from Started, advance it with Play and
 * check the outcome against the rewards list. Client-side callbacks have to be switched on before
 * Init, because a network set up in the other order plays its video but raises no reward. xUnit
 * builds a new instance for each test, so the log and the rewards start empty.
 */
using HouseMiner.Engine;

namespace HouseMiner.Desktop.Tests;

/// <summary>The desktop ad network's playback rules; these need no window, only its frame updates.</summary>
public sealed class LocalAdNetworkTests
{
    private readonly RecordingLogSink log = new();
    private readonly List<string> rewards = new();

    private LocalAdNetwork Started(bool hasVideos = true, bool clientSide = true)
    {
        var ads = new LocalAdNetwork(hasVideos, new Log(log));
        ads.SetClientSideCallbacks(clientSide);
        ads.Init("4d1e5c0a");
        ads.RewardedVideoAdRewarded += rewards.Add;
        return ads;
    }

    private static void Play(LocalAdNetwork ads, float seconds)
    {
        // Steps in sixtieths of a second and may overshoot by up to about a frame, so the tests
        // keep a margin around the five-second length: 4.9 stays inside the video, 5.1 lies past
        // its end.
        for (var t = 0f; t < seconds; t += 1f / 60) ads.Update(1f / 60);
    }

    [Fact]
    public void A_video_played_to_the_end_closes_and_raises_one_reward()
    {
        var ads = Started();
        Assert.True(ads.IsRewardedVideoAvailable());

        ads.ShowRewardedVideo();
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsRewardedVideoAvailable());
        Assert.Equal(5, ads.SecondsLeft);
        Play(ads, 4.5f);
        // SecondsLeft rounds up: with about half a second to go it still reads 1.
        Assert.Equal(1, ads.SecondsLeft);
        Assert.Empty(rewards);

        Play(ads, 1f);
        Assert.False(ads.IsShowing);
        Assert.Equal([LocalAdNetwork.Placement], rewards);
        // Ten more seconds with no video showing must not raise the reward again.
        Play(ads, 10f);
        Assert.Single(rewards);
        Assert.True(ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void A_video_closed_early_earns_nothing_and_says_it_closed_early_once()
    {
        var ads = Started();
        var closedEarly = 0;
        ads.RewardedVideoAdClosedEarly += () => closedEarly++;
        ads.ShowRewardedVideo();
        Play(ads, 4.9f);

        ads.Close();
        // The second Close finds nothing showing and must not raise the event again.
        ads.Close();
        Play(ads, 5f);

        Assert.False(ads.IsShowing);
        Assert.Empty(rewards);
        Assert.Equal(1, closedEarly);

        // A video that runs to its end must not count as closed early, so the counter stays at 1.
        ads.ShowRewardedVideo();
        Play(ads, 5.1f);
        Assert.Equal(1, closedEarly);
    }

    [Fact]
    public void Playback_stands_still_while_the_app_is_paused()
    {
        var ads = Started();
        ads.ShowRewardedVideo();
        Play(ads, 2f);

        ads.OnApplicationPause(true);
        Play(ads, 10f);
        Assert.True(ads.IsShowing);
        Assert.Empty(rewards);

        ads.OnApplicationPause(false);
        // 2 s before the pause plus 3.1 s after it make 5.1 s. Had the paused 10 s counted, the
        // video would have ended before the check above.
        Play(ads, 3.1f);
        Assert.Single(rewards);
    }

    [Theory]
    [InlineData(false, true, "4d1e5c0a")]   // the setting says no videos
    [InlineData(true, false, "4d1e5c0a")]   // never initialised
    [InlineData(true, true, "not-a-key")]   // initialisation refused
    public void Without_inventory_or_initialisation_no_video_is_available_and_none_shows(bool hasVideos, bool init, string key)
    {
        var ads = new LocalAdNetwork(hasVideos, new Log(log));
        ads.SetClientSideCallbacks(true);
        if (init) ads.Init(key);

        Assert.False(ads.IsRewardedVideoAvailable());
        ads.ShowRewardedVideo();
        Assert.False(ads.IsShowing);
    }

    [Fact]
    public void Client_side_callbacks_turned_on_after_initialisation_come_too_late()
    {
        var ads = new LocalAdNetwork(true, new Log(log));
        ads.Init("4d1e5c0a");
        ads.SetClientSideCallbacks(true);
        ads.RewardedVideoAdRewarded += rewards.Add;

        ads.ShowRewardedVideo();
        Play(ads, 5.1f);

        Assert.False(ads.IsShowing);
        Assert.Empty(rewards);
        Assert.True(log.Contains("server only"));
    }
}
