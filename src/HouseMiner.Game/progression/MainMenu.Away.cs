using HouseMiner.Engine;

namespace HouseMiner.Game;

// The welcome-back card of a closed game: how long the player was away, the house that earned the
// coins and how many. COLLECT pays them; the video offer pays them once more. Every other way out (the
// close control, Escape, quitting) collects the plain amount, so earnings away are never lost. The card
// waits for the daily gift's calendar, and the calendar for the card.
public sealed partial class MainMenu
{
    public AwayEarnings awayEarnings = null!;
    public SceneObject awayPanel = null!;
    public Label awayTimeTxt = null!;
    public Label awayHouseTxt = null!;
    public Label awayRewardTxt = null!;
    public Label awayDoubleTxt = null!;
    public Label awayCollectTxt = null!;
    public Button awayCollect = null!;
    public Button awayDouble = null!;
    public Button awayClose = null!;

    /// <summary>True while the welcome-back card of a closed game is up.</summary>
    public bool AwayCardOpen => awayPanel.ActiveSelf;

    /// <summary>The card may open: the tutorial is over, and no calendar, popup panel or celebration is up.</summary>
    public bool CanShowAwayCard => tutorialCurrentStep == 0 && !Game.Tutorial && !awayPanel.ActiveSelf
                                   && !dailyGift.giftPanel.ActiveSelf && OpenPanelClose() == null && !CelebrationRunning;

    /// <summary>Opens the card with the earnings waiting (true), or closes it, collecting them (false).</summary>
    public void AwayCard(bool state)
    {
        if (state)
        {
            if (awayEarnings.Pending is not { } payment || awayPanel.ActiveSelf) return;
            awayTimeTxt.Text = $"While you were away ({payment.AwayText})";
            awayHouseTxt.Text = payment.House.Length > 0 ? $"{payment.House} earned" : "Your houses earned";
            awayRewardTxt.Text = GameManager.ReturnNumber(payment.Amount);
            awayCollectTxt.Text = GameManager.ReturnNumber(payment.Amount);
            awayDoubleTxt.Text = GameManager.ReturnNumber(Saturating.Multiply(2, payment.Amount));
            OfferLook.Set(awayDouble, VideoAvailable, OfferLook.NoVideo);
            Show(Popup.AwayCard, true);
            return;
        }
        if (!awayPanel.ActiveSelf) return;
        Show(Popup.AwayCard, false);
        awayEarnings.Collect();
    }

    /// <summary>The card's COLLECT: the plain amount.</summary>
    public void CollectAway() => AwayCard(false);

    /// <summary>The card's video offer: a video whose reward pays the amount once more; the card closes and pays it once at once.</summary>
    public void CollectAwayDoubled()
    {
        if (!awayPanel.ActiveSelf || awayEarnings.Pending is not { } payment || !awayDouble.Interactable) return;
        var amount = payment.Amount;
        ShowRewarded(() => Game.AddCoins(amount));
        RewardHaptic();
        AwayCard(false);
    }
}
