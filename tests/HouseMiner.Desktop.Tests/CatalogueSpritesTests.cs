using HouseMiner.Desktop;
using HouseMiner.Game;

namespace HouseMiner.Desktop.Tests;

public class CatalogueSpritesTests
{
    public static TheoryData<string> CatalogueSprites => new(HouseCatalogue.LoadBuiltIn()
        .SelectMany(h => h.Elements.Select(e => e.Icon).Prepend(h.HouseSprite))
        .Distinct());

    [Theory]
    [MemberData(nameof(CatalogueSprites))]
    public void Every_picture_the_house_catalogue_names_is_painted(string name)
    {
        Assert.True(SpriteArt.All.TryGetValue(name, out var paint), $"no picture is painted for '{name}'");
        var painter = new SpritePainter(SpriteArt.Size);
        paint(painter);
        var rgba = painter.ToRgba();
        var covered = Enumerable.Range(0, rgba.Length / 4).Count(i => rgba[i * 4 + 3] > 128);
        // A picture fills a fair part of its square and leaves some of it clear.
        Assert.InRange(covered, SpriteArt.Size * SpriteArt.Size / 5, SpriteArt.Size * SpriteArt.Size * 9 / 10);
    }
}
