using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the banner that tells the player the game cannot be saved: under the header, over the
/// house, hidden until a write fails.
/// </summary>
public static class SaveBanner
{
    public static readonly Rgba Background = Rgba.FromHex("#8c2323f0");

    public static SaveBannerView Build(Scene scene, SceneObject canvas, GameManager manager)
    {
        var banner = Node(scene, canvas, "SaveBanner", 8, 106, Width - 16, 104);
        Box(banner, Background, 14);
        var view = banner.AddComponent<SaveBannerView>();
        view.manager = manager;
        view.title = TextNode(scene, banner, "Title", 12, 6, Width - 40, 28, SaveBannerView.TitleText, 20,
            color: Palette.SoftWhite);
        view.folder = TextNode(scene, banner, "Folder", 12, 34, Width - 40, 22, "", 15, color: Palette.SoftWhite, bold: false);
        view.reason = TextNode(scene, banner, "Reason", 12, 56, Width - 40, 22, "", 16, color: Palette.Gold);
        TextNode(scene, banner, "Retry", 12, 78, Width - 40, 20, SaveBannerView.RetryText, 14, color: Palette.SoftWhite, bold: false);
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
    public const string TitleText = "YOUR PROGRESS IS NOT BEING SAVED";
    public const string RetryText = "The game tries again at every save; this note goes once one succeeds.";

    // The longest folder text that still reads at the banner's width; a longer path keeps its end.
    private const int FolderChars = 60;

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
            reason.Text = "Reason: " + failure.Reason;
        }
        Owner.SetActive(failure != null);
    }
}
