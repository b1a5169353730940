using HouseMiner.Engine;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// Uploads every picture of <see cref="SpriteArt"/> as a mip-mapped texture, once, at start-up. The
/// pictures are painted by the processor; <see cref="PaintAhead"/> paints them on worker threads while
/// the program starts, so that making the library only uploads them.
/// </summary>
public sealed unsafe class SpriteLibrary : IDisposable
{
    private readonly Dictionary<string, Texture2D> textures = new();
    private readonly HashSet<string> missing = new();
    private readonly Log log;

    /// <summary>Every picture the game paints, by the sprite name the scene uses.</summary>
    public static IEnumerable<KeyValuePair<string, Action<SpritePainter>>> Art =>
        SpriteArt.All.Concat(InterfaceArt.All).Concat(ProgressionArt.All).Concat(GiftArt.All).Concat(TutorialArt.All);

    private static Task<List<(string Name, byte[] Rgba)>>? ahead;

    /// <summary>Starts painting every picture on worker threads; the next library made takes them.</summary>
    public static void PaintAhead() => ahead ??= Task.Run(PaintAll);

    private static List<(string Name, byte[] Rgba)> PaintAll() =>
        Art.AsParallel().AsOrdered().Select(art => (art.Key, Paint(art.Value))).ToList();

    private static byte[] Paint(Action<SpritePainter> paint)
    {
        var painter = new SpritePainter(SpriteArt.Size);
        paint(painter);
        return painter.ToRgba();
    }

    public SpriteLibrary(Log log)
    {
        this.log = log;
        var painted = Interlocked.Exchange(ref ahead, null)?.Result ?? PaintAll();
        foreach (var (name, rgba) in painted)
        {
            var texture = Upload(rgba, Raylib.LoadTextureFromImage);
            Raylib.GenTextureMipmaps(ref texture);
            Filter(texture);
            textures[name] = texture;
        }
    }

    /// <summary>Paints a picture and hands it to <paramref name="use"/> as a raylib image, which lives only as long as the call.</summary>
    internal static T Painted<T>(Action<SpritePainter> paint, Func<Raylib_cs.Image, T> use) => Upload(Paint(paint), use);

    private static T Upload<T>(byte[] rgba, Func<Raylib_cs.Image, T> use)
    {
        fixed (byte* data = rgba)
        {
            return use(new Raylib_cs.Image
            {
                Data = data,
                Width = SpriteArt.Size,
                Height = SpriteArt.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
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
