using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// The parts that the rows of every list share: the row with its icon and title, the buy button, the
/// mark of a finished row and the sparkles of a purchase. Rows are 524 by 100 reference pixels.
/// </summary>
public static class ListRows
{
    public const float RowHeight = 100;
    public static readonly Rgba IconBack = Rgba.FromHex("#e4d8c0");
    public static readonly Rgba BarBack = Rgba.FromHex("#d8ccb3");
    public static readonly Rgba BarFill = Rgba.FromHex("#f0a430");
    public static readonly Rgba IncomeText = Rgba.FromHex("#3d8a36");
    public static readonly Rgba BonusText = Rgba.FromHex("#6b5a40");
    public static readonly Rgba DoneBack = Rgba.FromHex("#e3f1da");

    public static (SceneObject Row, Image Icon, Label Title) Row(Scene scene, string name, Rgba back)
    {
        var row = scene.CreateObject(name);
        row.AddComponent<RectLayout>().PreferredHeight = RowHeight;
        Box(row, back, 16);
        var iconBack = Node(scene, row, "IconBack", 10, 14, 72, 72);
        Box(iconBack, IconBack, 16);
        var icon = Picture(Stretch(scene, iconBack, "Icon", 6), Pictures.Coin);
        var title = TextNode(scene, row, "Title", 92, 8, 246, 32, "", 21, TextAlign.Left, Palette.RowText);
        return (row, icon, title);
    }

    /// <summary>A row's buy button: its caption over the price; holding it repeats the purchase.</summary>
    public static (Button Button, Label Caption, Label Price) BuyButton(Scene scene, SceneObject row, string name, string caption, Rgba face)
    {
        var button = ButtonNode(scene, row, name, 344, 14, 170, 72, face, radius: 16);
        button.Owner.AddComponent<HoldRepeat>();
        var text = TextNode(scene, button.Owner, "Caption", 0, 4, 170, 28, caption, 17);
        Picture(Node(scene, button.Owner, "Coin", 22, 36, 28, 28), Pictures.CoinSmall);
        var price = TextNode(scene, button.Owner, "Price", 54, 32, 108, 36, "", 24, TextAlign.Left);
        return (button, text, price);
    }

    /// <summary>
    /// A finished row: its line under the title, and its mark where the buy button was, plain text with
    /// nothing around it that could pass for a button, since there is nothing left to press.
    /// </summary>
    public static (SceneObject Row, Image Icon, Label Title) DoneRow(Scene scene, string name, string line, string mark)
    {
        var done = Row(scene, name, DoneBack);
        TextNode(scene, done.Row, "Done", 92, 48, 236, 36, line, 18, TextAlign.Left, IncomeText, bold: false);
        TextNode(scene, done.Row, "DoneMark", 344, 26, 160, 48, mark, 20, TextAlign.Right, IncomeText);
        return done;
    }

    public static ParticleSystem Sparkles(Scene scene, SceneObject button)
    {
        var p = Stretch(scene, button, "Sparkles").AddComponent<ParticleSystem>();
        p.Settings = new ParticleSettings
        {
            Duration = 0.2f,
            Burst = 18,
            LifetimeMin = 0.3f,
            LifetimeMax = 0.6f,
            SpeedMin = 60,
            SpeedMax = 160,
            SizeMin = 3,
            SizeMax = 6,
            Radius = 30,
            Gravity = new Vector3(0, 200, 0),
            ColorStart = Palette.Gold,
            ColorEnd = Rgba.White.WithAlpha(0),
            MaxParticles = 40,
        };
        return p;
    }

    /// <summary>Puts a row cloned at run time into its list, with no offset or scale of its own: the list's layout places it.</summary>
    public static void Place(SceneObject row, SceneObject list)
    {
        row.SetParent(list);
        row.Transform.LocalPosition = Vector3.Zero;
        row.Transform.LocalScale = Vector3.One;
    }
}
