using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the daily gift calendar: a full-screen panel over everything, with a title and seven slots.
/// In portrait DAY 1 to DAY 6 stand in two rows of three and DAY 7 wide beneath them; in landscape, which
/// has less height, in two rows of four, DAY 7 taking the room of two. Each slot has its background,
/// title, reward picture and amount, a claim button, and a check mark that also dims a claimed slot.
/// </summary>
public static class DailyGiftPanel
{
    private const float CardX = 18, CardY = 64, CardWidth = Width - 2 * CardX;
    private const float SlotWidth = 150, SlotHeight = 214, Gap = 12, GridTop = 128;
    private const float WideHeight = 176;

    /// <summary>Slots in a row of the landscape calendar.</summary>
    private const int WideRow = 4;

    public static void Build(Scene scene, SceneObject canvas, DailyGift gift, MainMenu menu, IReadOnlyList<GiftDayDefinition> days)
    {
        var panel = Stretch(scene, canvas, "GiftPanel");
        Box(panel, Palette.Dark.WithAlpha(0.9f), blocks: true);
        panel.SetActive(false);

        var (landscapeWidth, landscapeHeight) = LandscapeCard(days.Count);
        var card = Node(scene, panel, "Card", CardX, CardY, CardWidth, CardHeight(days.Count))
            .InLandscape(Placement.Box(Center, -landscapeWidth / 2, -landscapeHeight / 2, landscapeWidth, landscapeHeight));
        Box(card, Palette.Panel.WithAlpha(1), 28);
        Text(Across(scene, card, "Title", 20, 56), "DAILY GIFT", 46, TextAlign.Center, Palette.Gold, outline: true);
        Text(Across(scene, card, "Subtitle", 78, 36), "Come back every day for a bigger gift!", 21,
            TextAlign.Center, Palette.SoftWhite, bold: false);

        gift.giftPanel = panel;
        gift.menuComponent = menu;
        gift.rewardedBg = new Sprite(Pictures.GiftSlotToday);
        for (var i = 0; i < days.Count; i++) gift.giftDays.Add(Slot(scene, card, gift, days[i], i, days.Count));
    }

    /// <summary>Slots fill rows of three; the seventh (or any lone last slot) takes a row of its own.</summary>
    private static (float X, float Y, float W, float H) Place(int index, int count)
    {
        var gridLeft = (CardWidth - 3 * SlotWidth - 2 * Gap) / 2;
        var row = index / 3;
        var y = GridTop + row * (SlotHeight + Gap);
        var lastAlone = index == count - 1 && index % 3 == 0;
        if (lastAlone) return (gridLeft, y, 3 * SlotWidth + 2 * Gap, WideHeight);
        return (gridLeft + index % 3 * (SlotWidth + Gap), y, SlotWidth, SlotHeight);
    }

    private static float CardHeight(int count)
    {
        var (_, y, _, h) = Place(count - 1, count);
        return y + h + 22;
    }

    /// <summary>In landscape, slots fill rows of four; a last slot with room beside it takes the rest of its row.</summary>
    private static (float X, float Y, float W, float H) PlaceWide(int index, int count)
    {
        var row = index / WideRow;
        var column = index % WideRow;
        var x = CardX + column * (SlotWidth + Gap);
        var y = GridTop + row * (SlotHeight + Gap);
        var w = index == count - 1 ? (WideRow - column) * (SlotWidth + Gap) - Gap : SlotWidth;
        return (x, y, w, SlotHeight);
    }

    private static (float Width, float Height) LandscapeCard(int count)
    {
        var rows = (count + WideRow - 1) / WideRow;
        return (2 * CardX + WideRow * SlotWidth + (WideRow - 1) * Gap, GridTop + rows * (SlotHeight + Gap) - Gap + 22);
    }

    private static DaySetting Slot(Scene scene, SceneObject card, DailyGift gift, GiftDayDefinition day, int index, int count)
    {
        var (x, y, w, h) = Place(index, count);
        var wide = PlaceWide(index, count);
        var obj = Node(scene, card, $"Slot_{day.Day}", x, y, w, h).InLandscape(Placement.Box(TopLeft, wide.X, wide.Y, wide.W, wide.H));
        if ((w > SlotWidth) != (wide.W > SlotWidth))
            throw new InvalidOperationException($"{day.Day} is wide in one arrangement of the calendar and narrow in the other.");
        var background = Picture(obj, Pictures.GiftSlot);
        background.SliceBorder = 30;
        var title = Text(Across(scene, obj, "Day", 8, 34), "", 25, TextAlign.Center, Palette.SoftWhite, outline: true);

        Image picture;
        Label amount;
        SceneObject tick;
        if (w <= SlotWidth)
        {
            // Title, picture, amount and claim button, one under the other.
            picture = Picture(Node(scene, obj, "Reward", (w - 72) / 2, 44, 72, 72), day.Picture);
            amount = TextNode(scene, obj, "Amount", 0, 118, w, 36, "", 30, TextAlign.Center, Palette.Gold, outline: true);
            tick = Node(scene, obj, "Tick", (w - 72) / 2, 44, 72, 72);
        }
        else
        {
            // The wide slot: the picture with the amount beside it, marked coins or gems, the button beneath;
            // placed from the slot's middle, since its width differs between the arrangements.
            picture = Picture(Node(scene, obj, "Reward", -130, 40, 92, 92, TopCenter), day.Picture);
            Picture(Node(scene, obj, "Kind", -20, 66, 40, 40, TopCenter), day.Shown.Gems > 0 ? Pictures.Gem : Pictures.Coin);
            amount = Text(Node(scene, obj, "Amount", 28, 62, 124, 48, TopCenter), "", 40, TextAlign.Left, Palette.Gold, outline: true);
            tick = Node(scene, obj, "Tick", -124, 44, 80, 80, TopCenter);
        }

        // At the foot of the slot, whatever its height.
        const float claimWidth = 128, claimHeight = 42;
        var claim = ButtonNode(scene, obj, "Claim", -claimWidth / 2, -claimHeight - 12, claimWidth, claimHeight, Palette.Green,
            caption: "CLAIM", captionSize: 23, radius: 14, anchor: new System.Numerics.Vector2(0.5f, 1));
        claim.AddClickHandler(gift.Claim);
        var caption = claim.Owner.GetComponentsInChildren<Label>()[0];
        claim.Owner.SetActive(false);

        // The check mark dims the whole slot and puts a tick over its picture.
        var checker = Stretch(scene, obj, "Checked");
        var dim = Box(checker, Palette.Dark.WithAlpha(0.55f), 18);
        tick.SetParent(checker);
        Picture(tick, Pictures.GiftCheck);
        checker.SetActive(false);

        return new DaySetting
        {
            day = day.Day,
            rewardBg = background,
            checker = dim,
            rewardImage = picture,
            rewardSprite = new Sprite(day.Picture),
            rewardInfo = amount,
            rewardCount = day.Shown.Coins + day.Shown.Gems,
            takeReward = claim.Owner,
            takeRewardText = caption,
            dayInfo = title,
        };
    }
}
