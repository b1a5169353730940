namespace HouseMiner.Game;

/// <summary>
/// The names of the pictures the screen shows by code, which the desktop paints under the same names.
/// The pictures of the houses, their elements and the upgrades are named in the catalogues instead.
/// </summary>
public static class Pictures
{
    public const string Coin = "coin";
    public const string CoinSmall = "coin_small";
    public const string Gem = "gem";
    public const string Pickaxe = "pickaxe";
    public const string Ore = "ore";
    public const string SoundOn = "sound_on";
    public const string SoundOff = "sound_off";
    public const string GiftSlot = "gift_slot";
    public const string GiftSlotToday = "gift_slot_today";
    public const string GiftCheck = "gift_check";
    public const string GiftCoins = "gift_coins";
    public const string GiftGems = "gift_gems";
    public const string GiftChest = "gift_chest";
    public const string TabActive = "tab_active";
    public const string TabInactive = "tab_inactive";
    public const string TabUpgrades = "tab_upgrades";
    public const string Video = "video";
    public const string Star = "star";
    public const string UpBadge = "up_badge";
    public const string Lock = "lock";
    public const string BoostSpeed = "boost_speed";
    public const string BoostX2 = "boost_x2";
    public const string PickaxeActive = "pickaxe_active";
    public const string Exchange = "exchange";
    public const string Store = "store";
    public const string Present = "present";
    public const string HandTopLeft = "hand_tl";
    public const string HandTopRight = "hand_tr";
    public const string HandBottomLeft = "hand_bl";
    public const string HandBottomRight = "hand_br";
}
