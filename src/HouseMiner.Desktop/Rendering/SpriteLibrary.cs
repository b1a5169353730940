using HouseMiner.Engine;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>Uploads every picture of <see cref="SpriteArt"/> as a mip-mapped texture, once, at start-up.</summary>
public sealed unsafe class SpriteLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new();
    private readonly HashSet<string> missing = new();
    private readonly Log log;

    /// <summary>Every picture the game paints, by the sprite name the scene uses.</summary>
    public static IEnumerable<KeyValuePair<string, Action<SpritePainter>>> Art =>
        SpriteArt.All.Concat(InterfaceArt.All).Concat(ProgressionArt.All).Concat(GiftArt.All).Concat(TutorialArt.All);

    public SpriteLibrary(Log log)
    {
        this.log = log;
        foreach (var (name, paint) in Art)
        {
            var texture = Painted(paint, Raylib.LoadTextureFromImage);
            Raylib.GenTextureMipmaps(ref texture);
            Filter(texture);
            textures[name] = texture;
        }
    }

    /// <summary>Paints a picture and hands it to <paramref name="use"/> as a raylib image, which lives only as long as the call.</summary>
    internal static T Painted<T>(Action<SpritePainter> paint, Func<Raylib_cs.Image, T> use)
    {
        var painter = new SpritePainter(SpriteArt.Size);
        paint(painter);
        fixed (byte* data = painter.ToRgba())
        {
            return use(new Raylib_cs.Image
            {
                Data = data, Width = SpriteArt.Size, Height = SpriteArt.Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    private const int GlTextureMinFilter = 0x2801;
    private const int GlLinearMipmapNearest = 0x2701;

    /// <summary>
    /// Smooth filtering from the nearest mip level. A picture is drawn at one size, so blending two levels
    /// (trilinear) shows no better and costs a software renderer twice the texture reads of every pixel.
    /// </summary>
    internal static void Filter(Texture2D texture)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.TextureParameters(texture.Id, GlTextureMinFilter, GlLinearMipmapNearest);
    }

    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (textures.TryGetValue(sprite.Name, out texture)) return true;
        if (missing.Add(sprite.Name)) log.Warning($"No picture is painted for the sprite '{sprite.Name}'.");
        return false;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
    }
}
