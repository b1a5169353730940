using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>Small builders for the user-interface objects of the screen, in reference pixels (the portrait frame is 540 by 960).</summary>
public static class UiKit
{
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static SceneObject Node(Scene scene, SceneObject? parent, string name, float x, float y, float w, float h,
        Vector2? anchor = null)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectLayout>().Place(anchor ?? TopLeft, x, y, w, h);
        return obj;
    }

    /// <summary>A strip across the whole width of the parent (less the insets), at a height from its top.</summary>
    public static SceneObject Across(Scene scene, SceneObject parent, string name, float y, float h, float inset = 0)
    {
        var obj = scene.CreateObject(name, parent);
        var layout = obj.AddComponent<RectLayout>();
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = Vector2.UnitX;
        layout.OffsetMin = new Vector2(inset, y);
        layout.OffsetMax = new Vector2(-inset, y + h);
        layout.PreferredHeight = h;
        return obj;
    }

    public static SceneObject Stretch(Scene scene, SceneObject? parent, string name, float inset = 0)
    {
        var obj = scene.CreateObject(name, parent);
        obj.AddComponent<RectLayout>().Stretch(inset, inset, inset, inset);
        return obj;
    }

    public static Image Box(SceneObject obj, Rgba tint, float radius = 0, bool blocks = false)
    {
        var image = obj.AddComponent<Image>();
        image.Tint = tint;
        image.CornerRadius = radius;
        image.BlocksPointer = blocks;
        return image;
    }

    public static Image Picture(SceneObject obj, string sprite, Rgba? tint = null)
    {
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite(sprite);
        image.Tint = tint ?? Rgba.White;
        return image;
    }

    public static Label Text(SceneObject obj, string text, float size, TextAlign align = TextAlign.Center,
        Rgba? color = null, bool outline = false, bool bold = true)
    {
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.Color = color ?? Rgba.White;
        label.Outline = outline;
        label.Bold = bold;
        return label;
    }

    public static Label TextNode(Scene scene, SceneObject parent, string name, float x, float y, float w, float h,
        string text, float size, TextAlign align = TextAlign.Center, Rgba? color = null, bool outline = false, bool bold = true)
    {
        var obj = Node(scene, parent, name, x, y, w, h);
        return Text(obj, text, size, align, color, outline, bold);
    }

    /// <summary>A button whose face is a rounded box, a picture, or both, with an optional caption.</summary>
    public static Button ButtonNode(Scene scene, SceneObject parent, string name, float x, float y, float w, float h,
        Rgba face, string? sprite = null, string? caption = null, float captionSize = 22, float radius = 12, Vector2? anchor = null)
    {
        var obj = Node(scene, parent, name, x, y, w, h, anchor);
        var image = Box(obj, face, radius);
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        if (sprite != null)
        {
            var icon = Stretch(scene, obj, "Icon", 4);
            Picture(icon, sprite);
        }
        if (caption != null)
        {
            var text = Stretch(scene, obj, "Caption");
            Text(text, caption, captionSize);
        }
        return button;
    }

    /// <summary>
    /// Where the object goes in the landscape arrangement of the screen; its placement now is its portrait
    /// one. See <see cref="ScreenLayout"/> and the placements of <see cref="Landscape"/>.
    /// </summary>
    public static SceneObject InLandscape(this SceneObject obj, Placement landscape)
    {
        var layout = obj.GetComponent<RectLayout>() ?? throw new InvalidOperationException($"'{obj.Name}' has no layout to place.");
        var placement = obj.AddComponent<ShapePlacement>();
        placement.Portrait = Placement.Of(layout);
        placement.Landscape = landscape;
        return obj;
    }

    /// <summary>The content object of a scroll view: rows stacked from the top, as tall as they need.</summary>
    public static SceneObject ListContent(Scene scene, SceneObject scroll, string name)
    {
        var content = scene.CreateObject(name, scroll);
        var layout = content.AddComponent<RectLayout>();
        layout.AnchorMin = Vector2.Zero;
        layout.AnchorMax = new Vector2(1, 0);
        var stack = content.AddComponent<VerticalLayout>();
        stack.Padding = 8;
        stack.Spacing = 8;
        return content;
    }
}

/// <summary>The colours of the screen, in one place so the look stays consistent.</summary>
public static class Palette
{
    public static readonly Rgba Panel = Rgba.FromHex("#1c2536e6");
    public static readonly Rgba PanelLight = Rgba.FromHex("#2c3a52");
    public static readonly Rgba Row = Rgba.FromHex("#f4efe4");
    public static readonly Rgba RowText = Rgba.FromHex("#3b3226");
    public static readonly Rgba Gold = Rgba.FromHex("#ffd24a");
    public static readonly Rgba GemBlue = Rgba.FromHex("#7fe3ff");
    public static readonly Rgba Green = Rgba.FromHex("#4cbb5a");
    public static readonly Rgba Orange = Rgba.FromHex("#ff9d2e");
    public static readonly Rgba Violet = Rgba.FromHex("#8f6bff");
    public static readonly Rgba Grey = Rgba.FromHex("#8a8f99");
    public static readonly Rgba Dark = Rgba.FromHex("#141a26");
    public static readonly Rgba SoftWhite = Rgba.FromHex("#eef3ff");
}
