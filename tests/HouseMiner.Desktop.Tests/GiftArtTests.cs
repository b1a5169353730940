using HouseMiner.Game;

namespace HouseMiner.Desktop.Tests;

/// <summary>The pictures of the daily gift's day cards.</summary>
public class GiftArtTests
{
    [Theory]
    [InlineData("gift_slot")]
    [InlineData("gift_slot_today")]
    public void A_day_cards_title_sits_on_a_clean_band_of_the_cards_colour_that_is_never_stretched(string sprite)
    {
        var painter = new SpritePainter(SpriteArt.Size);
        GiftArt.All[sprite](painter);
        var rgba = painter.ToRgba();
        (int R, int G, int B, int A) At(int x, int y)
        {
            var i = (y * SpriteArt.Size + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }

        // The title runs from 8 to 42 pixels down the card (1:1 with the picture in the unstretched top slice).
        const int titleTop = 8, titleBottom = 42;
        Assert.True(GiftArt.BandBottom >= titleBottom && DailyGiftPanel.DayCardSliceBorder >= GiftArt.BandBottom,
            "the title band reaches into the stretched middle of the picture");
        var band = At(64, 30);
        Assert.Equal(255, band.A);
        for (var y = titleTop + 6; y < titleBottom; y++)
            for (var x = 30; x < 98; x += 4)
                Assert.Equal(band, At(x, y));

        // Of the card's colour, a little lighter than the face under it.
        var face = At(64, 90);
        var lighter = band.R + band.G + band.B - (face.R + face.G + face.B);
        Assert.InRange(lighter, 10, 120);
        Assert.True(Math.Abs(band.B - band.R - (face.B - face.R)) < 40, $"the band {band} is not of the face's colour {face}");
    }
}
