using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using HouseMiner.Engine;
using Raylib_cs;
using EngineImage = HouseMiner.Engine.Image;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop;

/// <summary>
/// Draws the user interface tree in hierarchy order: boxes, pictures, texts and interface particles,
/// scaled from reference pixels to the window, with scroll views clipped. Allocates nothing per frame:
/// a text's bytes are rewritten only when the label's text changes, into a buffer that grows only when a
/// longer text comes. Drawing can start at an opaque panel that hides what comes before it.
/// A frame is first listed (<see cref="Collect"/>): every box, picture, text and particle system it
/// draws, in order, with the pixels it may touch and a sum of everything its look depends on; the list
/// is then drawn whole or only where the screen changed (<see cref="DrawList"/>).
/// </summary>
public sealed unsafe class UiRenderer(Fonts fonts, SpriteLibrary sprites)
{
    private sealed class TextCache
    {
        public int Version = -1;
        public byte[] Utf8 = [0];
        public float MeasuredSize = -1;
        public bool MeasuredBold;
        public float Width;
    }

    /// <summary>Maps reference pixels to window pixels: p' = p × Scale + Offset.</summary>
    public readonly record struct Affine(float Scale, Vector2 Offset)
    {
        public Vector2 Apply(Vector2 p) => p * Scale + Offset;
        public Rectangle Apply(EngineRect r) => new(r.X * Scale + Offset.X, r.Y * Scale + Offset.Y, r.Width * Scale, r.Height * Scale);

        /// <summary>This mapping after scaling by <paramref name="s"/> about <paramref name="center"/>.</summary>
        public Affine ScaledAbout(Vector2 center, float s) => new(Scale * s, Offset + center * Scale * (1 - s));
    }

    /// <summary>Pixels of slack around what an item draws: smoothed edges, glyphs past their advance.</summary>
    private const int Margin = 2;

    private readonly InterfaceList own = new();
    private Affine root;
    private EngineRect fullClip;
    private SceneObject? drawFrom;
    private IReadOnlyList<SceneObject> stills = [];
    private InterfaceList list = null!;
    private PixelRect? scissor;

    /// <summary>
    /// Draws the tree; with <paramref name="from"/>, an object whose opaque picture hides everything drawn
    /// before it, drawing starts there. <paramref name="stillsWhileHidden"/> are drawn where they stand even
    /// while hidden (laid out by <see cref="UiLayout.ComputeHidden"/>): the still picture under a panel.
    /// </summary>
    public void Draw(Scene scene, float scale, Vector2 offset, EngineRect referenceScreen, SceneObject? from = null,
        IReadOnlyList<SceneObject>? stillsWhileHidden = null)
    {
        Collect(own, scene, scale, offset, referenceScreen, from, stillsWhileHidden);
        DrawList(own, null);
    }

    /// <summary>Lists what <see cref="Draw"/> would draw now, in its order, into <paramref name="into"/> (emptied first).</summary>
    public void Collect(InterfaceList into, Scene scene, float scale, Vector2 offset, EngineRect referenceScreen, SceneObject? from = null,
        IReadOnlyList<SceneObject>? stillsWhileHidden = null)
    {
        stills = stillsWhileHidden ?? [];
        root = new Affine(scale, offset);
        fullClip = referenceScreen;
        drawFrom = from;
        list = into;
        into.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) CollectNode(roots[i], root);
        stills = [];
        list = null!;
    }

    /// <summary>
    /// Draws a listed frame: all of it, or with <paramref name="region"/> only the items that reach into
    /// that rectangle of window pixels, clipped to it, each exactly as a whole drawing would draw it.
    /// </summary>
    public void DrawList(InterfaceList items, PixelRect? region)
    {
        scissor = null;
        if (region is { } r) SetScissor(r);
        for (var i = 0; i < items.Count; i++)
        {
            ref readonly var item = ref items[i];
            var reach = item.Bounds;
            if (region is { } clip && !reach.Intersects(clip)) continue;
            var wanted = item.Clipped ? item.Clip : (PixelRect?)null;
            if (region is { } within) wanted = wanted is { } c ? c.Intersect(within) : within;
            if (wanted is { IsEmpty: true }) continue;
            if (wanted != scissor)
            {
                if (wanted is { } w) SetScissor(w);
                else
                {
                    Raylib.EndScissorMode();
                    scissor = null;
                }
            }
            switch (item.Part)
            {
                case EngineImage image: DrawImage(image, item.Rect, item.Tint, item.Transform.Scale); break;
                case Label label: DrawLabel(label, item.Rect, item.Transform.Scale); break;
                case ParticleSystem particles: DrawParticles(particles, item.Layout, item.Transform); break;
            }
        }
        if (scissor != null) Raylib.EndScissorMode();
        scissor = null;
    }

    private void SetScissor(PixelRect r)
    {
        scissor = r;
        Raylib.BeginScissorMode(r.Left, r.Top, r.Width, r.Height);
    }

    private void CollectNode(SceneObject obj, Affine t)
    {
        if ((!obj.ActiveSelf && !IsStill(obj)) || obj.IsDestroyed) return;
        var layout = obj.GetComponent<RectLayout>();
        if (obj == drawFrom) drawFrom = null;
        if (layout != null)
        {
            var s = obj.Transform.LocalScale.X;
            if (s != 1f) t = t.ScaledAbout(layout.Rect.Center, s);
        }
        if (layout != null && drawFrom == null)
        {
            var (clipped, clip) = ClipOf(layout.Clip);
            var rect = t.Apply(layout.Rect);
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                switch (components[i])
                {
                    case EngineImage { Enabled: true } image: ListImage(image, obj, rect, t, clipped, clip); break;
                    case Label { Enabled: true } label: ListLabel(label, rect, t, clipped, clip); break;
                    case ParticleSystem { Enabled: true, IsInterface: true } particles: ListParticles(particles, layout.Rect, t, clipped, clip); break;
                }
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) CollectNode(children[i], t);
    }

    private bool IsStill(SceneObject obj)
    {
        for (var i = 0; i < stills.Count; i++)
            if (stills[i] == obj) return true;
        return false;
    }

    /// <summary>The scissor a layout clip asks for in window pixels, or none when it is the whole window.</summary>
    private (bool Clipped, PixelRect Clip) ClipOf(EngineRect clip)
    {
        if (clip == fullClip) return (false, default);
        var r = root.Apply(clip);
        int x = (int)r.X, y = (int)r.Y;
        return (true, new PixelRect(x, y, x + (int)MathF.Ceiling(r.Width), y + (int)MathF.Ceiling(r.Height)));
    }

    private void Add(Component part, Rectangle rect, EngineRect layout, Affine t, Rgba tint, bool clipped, PixelRect clip, PixelRect reach, int look)
    {
        if (clipped) reach = reach.Intersect(clip);
        if (reach.IsEmpty) return;
        var clipLook = clipped ? clip.GetHashCode() : 0;
        list.Add(new InterfaceItem(part, rect, layout, t, tint, clipped, clip, reach, HashCode.Combine(look, clipLook, rect.X, rect.Y, rect.Width, rect.Height, t)));
    }

    private static PixelRect Reach(Rectangle r, float grow = 0) =>
        PixelRect.Around(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow).Inflate(Margin);

    private void ListImage(EngineImage image, SceneObject obj, Rectangle rect, Affine t, bool clipped, PixelRect clip)
    {
        var tint = EffectiveTint(image, obj);
        if (tint.A <= 0) return;
        var texture = 0u;
        if (image.Sprite != null && sprites.TryGet(image.Sprite, out var found)) texture = found.Id;
        var look = HashCode.Combine(RuntimeHelpers.GetHashCode(image), tint, texture, image.FillMethod, image.FillAmount,
            image.SliceBorder, image.Round, image.CornerRadius);
        Add(image, rect, default, t, tint, clipped, clip, Reach(rect), look);
    }

    private void ListLabel(Label label, Rectangle rect, Affine t, bool clipped, PixelRect clip)
    {
        if (label.Chars.Length == 0 || label.Color.A <= 0) return;
        // A text is centred on its box's height and may stand out of a short box; the outline adds a little around it.
        var size = label.FontSize * t.Scale;
        var spill = MathF.Max(0, (size - rect.Height) / 2);
        var reach = Reach(rect, spill + MathF.Max(1, size / 14) * 1.5f + size * 0.1f);
        var look = HashCode.Combine(RuntimeHelpers.GetHashCode(label), label.Version, label.Color, label.FontSize, label.Bold,
            label.Outline, label.Align);
        Add(label, rect, default, t, default, clipped, clip, reach, look);
    }

    private void ListParticles(ParticleSystem system, EngineRect layout, Affine t, bool clipped, PixelRect clip)
    {
        var live = system.Live;
        if (live.Length == 0) return;
        var center = layout.Center;
        var texture = 0u;
        if (system.Sprite != null && sprites.TryGet(system.Sprite, out var found)) texture = found.Id;
        var pictured = texture != 0;
        var reach = default(PixelRect);
        var look = new HashCode();
        look.Add(RuntimeHelpers.GetHashCode(system));
        look.Add(texture);
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var at = t.Apply(center + new Vector2(p.Position.X, p.Position.Y));
            var half = pictured ? p.Size * t.Scale / 2 : MathF.Max(1, p.Size * t.Scale / 2);
            reach = reach.Union(PixelRect.Around(at.X - half, at.Y - half, 2 * half, 2 * half));
            look.Add(at);
            look.Add(p.Size);
            look.Add(p.Color);
        }
        Add(system, default, layout, t, default, clipped, clip, reach.Inflate(Margin), look.ToHashCode());
    }

    /// <summary>An image's tint as drawn: the picture that shows a button's state is greyed while the button is off and darker while held.</summary>
    private static Rgba EffectiveTint(EngineImage image, SceneObject obj)
    {
        var tint = image.Tint;
        // The picture that shows a button's state sits on the button's object or on a child of it.
        var button = obj.GetComponent<HouseMiner.Engine.Button>();
        if (button?.TargetGraphic != image) button = obj.Parent?.GetComponent<HouseMiner.Engine.Button>();
        if (button != null && button.TargetGraphic == image)
        {
            if (!button.Interactable) tint = Desaturate(tint);
            else if (button.IsHeld) tint = tint.Scale(0.82f);
        }
        return tint;
    }

    private void DrawImage(EngineImage image, Rectangle rect, Rgba tint, float scale)
    {
        if (tint.A <= 0) return;

        if (image.FillMethod == FillMethod.Horizontal) rect.Width *= image.FillAmount;
        else if (image.FillMethod == FillMethod.Vertical)
        {
            var h = rect.Height * image.FillAmount;
            rect.Y += rect.Height - h;
            rect.Height = h;
        }
        if (rect.Width <= 0.5f || rect.Height <= 0.5f) return;

        if (image.Sprite != null) DrawSprite(image, rect, ToColor(tint), scale);
        else DrawBox(image, rect, ToColor(tint), scale);
    }

    private void DrawSprite(EngineImage image, Rectangle rect, Color color, float scale)
    {
        // A picture that was never painted shows nothing rather than a blank box.
        if (!sprites.TryGet(image.Sprite!, out var texture)) return;
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        if (image.SliceBorder > 0)
        {
            DrawSliced(texture, source, rect, image.SliceBorder, scale, color);
            return;
        }
        // Otherwise pictures keep their proportions inside the rectangle.
        var side = MathF.Min(rect.Width, rect.Height);
        var dest = new Rectangle(rect.X + (rect.Width - side) / 2, rect.Y + (rect.Height - side) / 2, side, side);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, color);
    }

    /// <summary>
    /// Nine slices whose corners scale with the layout, as the rest of the screen does, and never take more
    /// than half the rectangle: a corner stays a square of the picture, so round ends stay round at every
    /// window size instead of turning pointed when the rectangle is smaller than the picture's corners.
    /// </summary>
    private static void DrawSliced(Texture2D texture, Rectangle source, Rectangle rect, float border, float scale, Color color)
    {
        var inner = MathF.Min(border, MathF.Min(source.Width, source.Height) / 2);
        var outer = MathF.Min(border * scale, MathF.Min(rect.Width, rect.Height) / 2);
        for (var row = 0; row < 3; row++)
            for (var column = 0; column < 3; column++)
            {
                var (sx, sw) = Band(source.X, source.Width, inner, column);
                var (sy, sh) = Band(source.Y, source.Height, inner, row);
                var (dx, dw) = Band(rect.X, rect.Width, outer, column);
                var (dy, dh) = Band(rect.Y, rect.Height, outer, row);
                if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0) continue;
                Raylib.DrawTexturePro(texture, new Rectangle(sx, sy, sw, sh), new Rectangle(dx, dy, dw, dh), Vector2.Zero, 0, color);
            }
    }

    /// <summary>Start and length of slice <paramref name="index"/> (0 start, 1 middle, 2 end) of a span with the given border.</summary>
    private static (float Start, float Length) Band(float start, float length, float border, int index) => index switch
    {
        0 => (start, border),
        1 => (start + border, length - 2 * border),
        _ => (start + length - border, border),
    };

    private static void DrawBox(EngineImage image, Rectangle rect, Color color, float scale)
    {
        if (image.Round)
        {
            Raylib.DrawCircleV(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), MathF.Min(rect.Width, rect.Height) / 2, color);
        }
        else if (image.CornerRadius > 0)
        {
            var radius = image.CornerRadius * scale;
            var roundness = Math.Clamp(2 * radius / MathF.Min(rect.Width, rect.Height), 0, 1);
            Raylib.DrawRectangleRounded(rect, roundness, 8, color);
        }
        else
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    private void DrawLabel(Label label, Rectangle rect, float scale)
    {
        if (label.Chars.Length == 0 || label.Color.A <= 0) return;
        if (label.RenderCache is not TextCache cache)
        {
            cache = new TextCache();
            label.RenderCache = cache;
        }
        if (cache.Version != label.Version)
        {
            cache.Version = label.Version;
            var count = Encoding.UTF8.GetByteCount(label.Chars);
            // Room for a few more characters than asked, so a counter that gains a digit does not reallocate.
            if (cache.Utf8.Length < count + 1) cache.Utf8 = new byte[Math.Max(count + 1, Math.Max(2 * cache.Utf8.Length, 32))];
            Encoding.UTF8.GetBytes(label.Chars, cache.Utf8);
            cache.Utf8[count] = 0; // raylib reads up to the terminating zero
            cache.MeasuredSize = -1;
        }
        var font = label.Bold ? fonts.Bold : fonts.Regular;
        var size = label.FontSize * scale;
        fixed (byte* text = cache.Utf8)
        {
            if (cache.MeasuredSize != size || cache.MeasuredBold != label.Bold)
            {
                cache.MeasuredSize = size;
                cache.MeasuredBold = label.Bold;
                cache.Width = Raylib.MeasureTextEx(font, (sbyte*)text, size, Fonts.Spacing(size)).X;
            }
            var width = cache.Width;
            // Too long for its box: shrink to fit rather than spill over.
            if (width > rect.Width && width > 0)
            {
                var k = rect.Width / width;
                size *= k;
                width *= k;
            }
            var x = label.Align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2,
            };
            var y = rect.Y + (rect.Height - size) / 2;
            var color = ToColor(label.Color);
            var spacing = Fonts.Spacing(size);
            if (label.Outline)
            {
                var o = MathF.Max(1, size / 14);
                var shadow = new Color(20, 16, 10, (int)(label.Color.A * 220));
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(x - o, y), size, spacing, shadow);
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(x + o, y), size, spacing, shadow);
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(x, y - o), size, spacing, shadow);
                Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(x, y + o * 1.5f), size, spacing, shadow);
            }
            Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(x, y), size, spacing, color);
        }
    }

    /// <summary>Round dots, or the system's picture with its side the particle's size, around the centre of the system's rectangle.</summary>
    private void DrawParticles(ParticleSystem system, EngineRect rect, Affine t)
    {
        var live = system.Live;
        if (live.Length == 0) return;
        var center = rect.Center;
        Texture2D texture = default;
        var pictured = system.Sprite != null && sprites.TryGet(system.Sprite, out texture);
        for (var i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var at = t.Apply(center + new Vector2(p.Position.X, p.Position.Y));
            if (pictured)
            {
                var side = p.Size * t.Scale;
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                    new Rectangle(at.X - side / 2, at.Y - side / 2, side, side), Vector2.Zero, 0, ToColor(p.Color));
            }
            else
            {
                Raylib.DrawCircleV(at, MathF.Max(1, p.Size * t.Scale / 2), ToColor(p.Color));
            }
        }
    }

    private static Rgba Desaturate(Rgba c)
    {
        var g = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return new Rgba(g * 0.8f, g * 0.8f, g * 0.8f, c.A);
    }

    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp((int)(c.R * 255), 0, 255), (byte)Math.Clamp((int)(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255), 0, 255), (byte)Math.Clamp((int)(c.A * 255), 0, 255));
}

/// <summary>The two faces of the game's font, loaded once from the font files built into the program.</summary>
public sealed unsafe class Fonts : IDisposable
{
    private const int BaseSize = 64;

    public Fonts()
    {
        Regular = Load("DejaVuSans.ttf");
        Bold = Load("DejaVuSans-Bold.ttf");
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>The room between letters at a font size, the same in every text of the game.</summary>
    public static float Spacing(float size) => size * 0.02f;

    /// <summary>A text as raylib's text functions read it: UTF-8 with a terminating zero.</summary>
    public static byte[] Utf8(string text)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    private static readonly int[] Symbols = [0x2022, 0x2190, 0x2192, 0x2026, 0x2713, 0x2715, 0x2699];

    private static Font Load(string file)
    {
        using var resource = typeof(Fonts).Assembly.GetManifestResourceStream("fonts/" + file)
                             ?? throw new FileNotFoundException($"The font {file} is not built into the program.", file);
        var bytes = new byte[resource.Length];
        resource.ReadExactly(bytes);
        // Latin-1 plus the few symbols the game writes (bullet, arrows, ellipsis, tick and cross, the settings gear).
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
            .Concat(Symbols).ToArray();
        var font = Raylib.LoadFontFromMemory(".ttf", bytes, BaseSize, codepoints, codepoints.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        SpriteLibrary.Filter(font.Texture);
        return font;
    }

    public void Dispose()
    {
        Raylib.UnloadFont(Regular);
        Raylib.UnloadFont(Bold);
    }
}
