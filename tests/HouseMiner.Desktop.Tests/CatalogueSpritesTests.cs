using HouseMiner.Desktop;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Desktop.Tests;

public class CatalogueSpritesTests
{
    private static readonly IReadOnlyList<HouseDefinition> Houses = HouseCatalogue.LoadBuiltIn();

    public static TheoryData<string> CatalogueSprites => new(Houses
        .SelectMany(h => h.Elements.Select(e => e.Icon).Prepend(h.HouseSprite))
        .Distinct());

    public static TheoryData<int, int> Elements
    {
        get
        {
            var data = new TheoryData<int, int>();
            for (var i = 0; i < Houses.Count; i++)
                for (var j = 0; j < Houses[i].Elements.Count; j++)
                    data.Add(i, j);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(CatalogueSprites))]
    public void Every_picture_the_house_catalogue_names_is_painted(string name)
    {
        var rgba = Paint(name);
        var covered = Enumerable.Range(0, rgba.Length / 4).Count(i => rgba[i * 4 + 3] > 128);
        // A picture fills a fair part of its square and leaves some of it clear.
        Assert.InRange(covered, SpriteArt.Size * SpriteArt.Size / 5, SpriteArt.Size * SpriteArt.Size * 9 / 10);
    }

    [Theory]
    [MemberData(nameof(Elements))]
    public void Every_elements_picture_shows_its_own_material(int house, int element)
    {
        var e = Houses[house].Elements[element];
        var rgba = Paint(e.Icon);
        var opaque = Enumerable.Range(0, rgba.Length / 4).Where(i => rgba[i * 4 + 3] > 200)
            .Select(i => new Rgba(rgba[i * 4] / 255f, rgba[i * 4 + 1] / 255f, rgba[i * 4 + 2] / 255f)).ToList();
        // The material most of the element's pieces wear has to be seen, and its materials together have
        // to make up a good part of the picture (the rest is rims, shading and light).
        var main = e.Materials[e.Pieces.GroupBy(p => p.Material).MaxBy(g => g.Count())!.Key];
        var mainShare = opaque.Count(c => Shows(c, main.Color)) / (double)opaque.Count;
        var allShare = opaque.Count(c => e.Materials.Any(m => Shows(c, m.Color))) / (double)opaque.Count;
        Assert.True(mainShare >= 0.12 && allShare >= 0.3,
            $"{e.Title} ({e.Icon}): {mainShare:P0} of the picture shows {main.Name}, {allShare:P0} its materials " +
            $"({string.Join(", ", e.Materials.Select(m => m.Name))})");
    }

    /// <summary>A colour that is the material's own, a little lighter or darker as the painting shades it.</summary>
    private static bool Shows(Rgba c, Rgba material)
    {
        var dot = c.R * material.R + c.G * material.G + c.B * material.B;
        var k = Math.Clamp(dot / (material.R * material.R + material.G * material.G + material.B * material.B), 0.75f, 1.2f);
        var (dr, dg, db) = (c.R - k * material.R, c.G - k * material.G, c.B - k * material.B);
        return MathF.Sqrt(dr * dr + dg * dg + db * db) < 0.07f;
    }

    private static byte[] Paint(string name)
    {
        Assert.True(SpriteArt.All.TryGetValue(name, out var paint), $"no picture is painted for '{name}'");
        var painter = new SpritePainter(SpriteArt.Size);
        paint(painter);
        return painter.ToRgba();
    }
}
