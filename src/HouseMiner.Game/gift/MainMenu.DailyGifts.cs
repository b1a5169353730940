namespace HouseMiner.Game;

// The screen's side of the daily gift: the rest of the screen steps aside while the calendar is up,
// and the tutorial switches the calendar off while it runs.
public sealed partial class MainMenu
{
    public DailyGift dailyGift = null!;

    // What was shown when the calendar opened: another panel may have hidden part of the screen before.
    private bool headerShownBeforeGift = true, buttonsShownBeforeGift = true, buildingShownBeforeGift = true;
    private bool giftHidesScreen;

    /// <summary>
    /// True hides the header, the buttons and the building while the gift calendar is up, remembering
    /// which of them were shown; false brings back exactly those, so a panel that was open before the
    /// calendar keeps the rest of the screen hidden.
    /// </summary>
    public void DailyGifts(bool show)
    {
        if (show)
        {
            if (!giftHidesScreen)
            {
                headerShownBeforeGift = header.ActiveSelf;
                buttonsShownBeforeGift = buttons.ActiveSelf;
                buildingShownBeforeGift = building.ActiveSelf;
                giftHidesScreen = true;
            }
            header.SetActive(false);
            buttons.SetActive(false);
            building.SetActive(false);
        }
        else
        {
            header.SetActive(headerShownBeforeGift);
            buttons.SetActive(buttonsShownBeforeGift);
            building.SetActive(buildingShownBeforeGift);
            giftHidesScreen = false;
        }
    }

    /// <summary>Handler of the tutorial flag: the daily gift is enabled exactly while no tutorial runs.</summary>
    public void GiftActivate(bool state) => dailyGift.Enabled = !state;
}
