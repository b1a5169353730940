using HouseMiner.Engine;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// The game's icon, for the window, the task bar and the desktop's menu: the log cabin on a lawn under
/// a sky, with the pickaxe and a coin in front, painted by the same code as the game's other pictures.
/// </summary>
public static unsafe class IconArt
{
    /// <summary>The name of the icon (and of the desktop entry and metainfo) on the desktop.</summary>
    public const string Id = "game.houseminer.HouseMiner";

    /// <summary>The sizes written into the hicolor icon theme.</summary>
    public static readonly int[] ThemeSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes handed to the window, from which the desktop picks.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    private static Rgba C(string hex) => Rgba.FromHex(hex);

    public static void Paint(SpritePainter p)
    {
        // A rounded tile: sky above a lawn, with a thin dark rim so it stands out on light and dark panels alike.
        p.RoundRect(4, 4, 124, 124, 24, C("#1d3a52"));
        p.RoundRect(7, 7, 121, 121, 21, C("#7cc8ee"));
        p.RoundRect(7, 74, 121, 121, 21, C("#5cae45"));
        p.RoundRect(7, 74, 121, 90, 0, C("#5cae45"));
        p.Circle(98, 28, 11, C("#fff1a8"));
        p.Within(14, 18, 84, SpriteArt.Cabin);
        p.Within(58, 56, 64, SpriteArt.Pickaxe);
        p.Within(8, 70, 50, SpriteArt.Coin);
    }

    /// <summary>The icon as RGBA bytes of <paramref name="pixels"/> × <paramref name="pixels"/>.</summary>
    public static byte[] Pixels(int pixels)
    {
        var painter = new SpritePainter(SpriteArt.Size, pixels);
        Paint(painter);
        return painter.ToRgba();
    }

    /// <summary>
    /// Writes the icon as PNG files into a hicolor theme folder (<c>NxN/apps/Id.png</c> for each of
    /// <see cref="ThemeSizes"/>); the files written, or an exception when the folder cannot be written.
    /// </summary>
    public static IReadOnlyList<string> WriteTheme(string folder)
    {
        var written = new List<string>();
        foreach (var size in ThemeSizes)
        {
            var apps = Path.Combine(folder, $"{size}x{size}", "apps");
            Directory.CreateDirectory(apps);
            var file = Path.Combine(apps, Id + ".png");
            fixed (byte* data = Pixels(size))
            {
                if (!Raylib.ExportImage(Image(data, size), file)) throw new IOException($"the icon {file} could not be written");
            }
            written.Add(file);
        }
        return written;
    }

    /// <summary>A square RGBA picture over bytes the caller keeps in place.</summary>
    private static Raylib_cs.Image Image(byte* data, int size) => new()
    {
        Data = data,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Gives the open window the icon at <see cref="WindowSizes"/>.</summary>
    public static void SetOnWindow()
    {
        var images = new Raylib_cs.Image[WindowSizes.Length];
        var handles = new System.Runtime.InteropServices.GCHandle[WindowSizes.Length];
        try
        {
            for (var i = 0; i < WindowSizes.Length; i++)
            {
                var size = WindowSizes[i];
                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(Pixels(size), System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = Image((byte*)handles[i].AddrOfPinnedObject(), size);
            }
            fixed (Raylib_cs.Image* list = images) Raylib.SetWindowIcons(list, images.Length);
        }
        finally
        {
            foreach (var handle in handles)
                if (handle.IsAllocated) handle.Free();
        }
    }
}
