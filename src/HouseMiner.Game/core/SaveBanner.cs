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

    public static SaveBannerView Build(Scene scene, SceneObject parent, GameManager manager)
    {
        var banner = Node(scene, parent, "SaveBanner", Left, Top, CardWidth, 122);
        Box(banner, Background, 16);
        var view = banner.AddComponent<SaveBannerView>();
        view.manager = manager;
        const float w = CardWidth - 20;
        view.title = TextNode(scene, banner, "Title", 10, 8, w, 26, SaveBannerView.TitleText, 20, color: Palette.SoftWhite);
        view.folder = TextNode(scene, banner, "Folder", 10, 38, w, 20, "", 14, color: Palette.SoftWhite, bold: false);
        view.reason = TextNode(scene, banner, "Reason", 10, 60, w, 24, "", 16, color: Palette.Gold);
        TextNode(scene, banner, "Retry", 10, 90, w, 20, SaveBannerView.RetryText, 13, color: Palette.SoftWhite, bold: false);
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
