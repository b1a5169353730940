using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the banner that tells the player the game cannot be saved: a card over the house, between
/// the two columns of buttons and under the level bar, hidden until a write fails (and, with the
/// buttons, while a popup panel is open).
/// </summary>
public static class SaveBanner
{
    public static readonly Rgba Background = Rgba.FromHex("#8c2323f0");

    private const float Left = 96;
    private const float Top = 166;
    private const float CardWidth = Width - 2 * Left;
    private const float Height = 122;

    public static SaveBannerView Build(Scene scene, SceneObject parent, GameManager manager)
    {
        // In landscape across the foot of the 3D view, clear of the columns of buttons at its top.
        var banner = Node(scene, parent, "SaveBanner", Left, Top, CardWidth, Height)
            .InLandscape(new Placement(new Vector2(0, 1), Vector2.One, new Vector2(16, -16 - Height),
                new Vector2(-ScreenLayout.ColumnWidth - 16, -16)));
        Box(banner, Background, 16);
        var view = banner.AddComponent<SaveBannerView>();
        view.manager = manager;
        // Lines across the card, whatever its width.
        view.title = Text(Across(scene, banner, "Title", 8, 26, 10), SaveBannerView.TitleText, 20, color: Palette.SoftWhite);
        view.folder = Text(Across(scene, banner, "Folder", 38, 20, 10), "", 15, color: Palette.SoftWhite, bold: false);
        view.reason = Text(Across(scene, banner, "Reason", 60, 24, 10), "", 16, color: Palette.Gold);
        Text(Across(scene, banner, "Retry", 90, 20, 10), SaveBannerView.RetryText, 15, color: Palette.SoftWhite, bold: false);
        banner.SetActive(false);
        return view;
    }
}

/// <summary>
/// Shows the last failed write of the save file, naming the folder and the reason, and stays until a
/// write succeeds. Its texts change only when the failure does.
/// </summary>
public sealed class SaveBannerView : Component
{
    public const string TitleText = "PROGRESS NOT BEING SAVED";
    public const string RetryText = "Tried again at every save; this goes once one works.";

    // The longest folder text that still reads at the banner's width; a longer path keeps its end.
    private const int FolderChars = 48;

    public GameManager manager = null!;
    public Label title = null!;
    public Label folder = null!;
    public Label reason = null!;

    protected override void OnCreate() => manager.SaveUpdate += Show;

    protected override void OnTeardown() => manager.SaveUpdate -= Show;

    private void Show(SaveFailure? failure)
    {
        if (failure != null)
        {
            var path = failure.Folder.Length <= FolderChars ? failure.Folder : "…" + failure.Folder[^(FolderChars - 1)..];
            folder.Text = "Folder: " + path;
            reason.Text = failure.Reason;
        }
        Owner.SetActive(failure != null);
    }
}
