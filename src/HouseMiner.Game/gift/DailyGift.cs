using System.Globalization;
using HouseMiner.Engine;
using Mobile.Vibrations;

namespace HouseMiner.Game;

/// <summary>
/// The daily gift calendar beside the main screen: once per start it asks the time service for the date,
/// offers the next slot of a streak (or DAY 1 after a missed day, nothing when today's gift is taken),
/// pays a claim, stores it in two preferences and leaves a reminder for the next day.
/// While the tutorial runs the component is disabled, and its start waits until it is enabled again.
/// </summary>
public sealed partial class DailyGift : Component
{
    public const string ActivityKey = "activity";
    public const string PlayInfoKey = "playinfo";

    public int dayCount;
    public Sprite rewardedBg = null!;
    public SceneObject giftPanel = null!;
    public MainMenu menuComponent = null!;
    public DateTime lastGiftDateTime;
    public List<DaySetting> giftDays = new();
    public bool gifted;
    public bool vibration;
    public DateTime today;
    public string dateTimeFormat = "";

    // Outside services, handed over by the scene builder.
    public IPreferenceStore preferences = null!;
    public ILocalClock clock = null!;
    public ITimeService timeService = null!;
    public ILocalNotifications notifications = null!;

    private GameManager Game => GameManager.instance!;

    protected override void OnCreate()
    {
        today = clock.Now;
        dateTimeFormat = "dd.MM.yyyy HH:mm:ss";
        if (preferences.HasKey(PlayInfoKey))
        {
            var stored = preferences.GetString(PlayInfoKey);
            dayCount = preferences.GetInt(ActivityKey);
            if (DateTime.TryParseExact(stored, dateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
            {
                lastGiftDateTime = last;
                Scene.Log.Info($"Daily gift: last claimed {stored}, {dayCount} in the streak.");
            }
            else
            {
                // Taken as a claim just now, so an unreadable entry never hands out a second gift today.
                lastGiftDateTime = clock.Now;
                Scene.Log.Warning("Daily gift: the stored moment of the last claim cannot be read; it counts as a claim now.");
            }
        }
        // After the last slot the calendar starts again; a count below 0 would offer no slot at all and
        // leave the panel without a claim button, so it starts again too.
        if (dayCount < 0 || dayCount >= giftDays.Count) dayCount = 0;
        vibration = VibrationManager.HapticsSupported();
    }

    protected override void OnStart() => StartTask(CheckInternetConnection(TimeChecked));

    /// <summary>Called with the result of the time check, which has written <see cref="today"/> first.</summary>
    private void TimeChecked(bool connected)
    {
        if (!connected) return;
        var day = DateOnly.FromDateTime(today);
        var lastDay = DateOnly.FromDateTime(lastGiftDateTime);
        // The calendar date before, not 24 hours back, so a change of daylight saving time keeps a streak.
        if (day > DateOnly.MinValue && day.AddDays(-1) == lastDay)
        {
            gifted = false;
            CheckGift();
        }
        else if (day == lastDay)
        {
            gifted = true;
        }
        else
        {
            // No claim stored, a day missed, or a claim later than today: the calendar starts again.
            gifted = false;
            dayCount = 0;
            CheckGift();
        }
        CreateNotificationChannel();
    }

    /// <summary>Fills the slots for <see cref="dayCount"/> and opens the panel a second later.</summary>
    public void CheckGift()
    {
        for (var i = 0; i < giftDays.Count; i++)
        {
            var slot = giftDays[i];
            slot.checker.Owner.SetActive(i < dayCount);
            slot.rewardImage.Sprite = slot.rewardSprite;
            slot.takeRewardText.Text = "CLAIM";
            slot.rewardInfo.Text = GameManager.ReturnNumber(slot.rewardCount);
            slot.takeReward.SetActive(i == dayCount);
            slot.dayInfo.Text = "DAY " + ((int)slot.day).ToString(CultureInfo.InvariantCulture);
            if (i == dayCount) slot.rewardBg.Sprite = rewardedBg;
        }
        StartTask(OpenPanelSoon());
    }

    /// <summary>A second later, and once the welcome-back card of a closed game is no longer up: the two never open over each other.</summary>
    private IEnumerator<Wait> OpenPanelSoon()
    {
        yield return Engine.Wait.Seconds(1f);
        if (menuComponent.AwayCardOpen) yield return Engine.Wait.Until(() => !menuComponent.AwayCardOpen);
        OpenPanel();
    }

    private void OpenPanel()
    {
        menuComponent.DailyGifts(true);
        // Above any panel that opened before it, so its claim button can be reached.
        giftPanel.SetSiblingIndex(int.MaxValue);
        giftPanel.SetActive(true);
    }

    /// <summary>The claim button of today's slot: pays, stores the claim, and closes the panel half a second later.</summary>
    public void Claim()
    {
        if (gifted) return;
        if (dayCount >= giftDays.Count) dayCount = 0;
        giftDays[dayCount].checker.Owner.SetActive(true);

        var reward = GiftReward.For(dayCount);
        if (reward.Coins != 0) Game.AddCoins(reward.Coins);
        if (reward.Gems != 0) Game.AddGems(reward.Gems);
        if (vibration) VibrationManager.Haptic(HapticTypes.MediumImpact, false);
        Scene.Audio.PlayNamed("buy");

        gifted = true;
        lastGiftDateTime = today;
        dayCount++;
        preferences.SetInt(ActivityKey, dayCount);
        preferences.SetString(PlayInfoKey, lastGiftDateTime.ToString(dateTimeFormat, CultureInfo.InvariantCulture));
        Scene.Log.Info($"Daily gift: day {dayCount} claimed ({reward}).");

        StartTask(GameManager._wait(0.5f, ClosePanel));
    }

    private void ClosePanel()
    {
        menuComponent.DailyGifts(false);
        giftPanel.SetActive(false);
        ShowNotification();
    }
}
