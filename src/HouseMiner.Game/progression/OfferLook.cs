using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// The look of an offer's button: when the player cannot take the offer (too few gems, no video), the
/// button greys out and a line under it says why.
/// </summary>
public sealed class OfferLook : Component
{
    private static readonly Rgba Greyed = Rgba.FromHex("#a9aebb");
    private static readonly Rgba IconGreyed = new(0.55f, 0.57f, 0.62f, 0.8f);

    private readonly List<(Label Label, Rgba Color)> captions = new();
    private readonly List<Image> icons = new();

    /// <summary>The line under the button that gives the reason; empty while the offer can be taken.</summary>
    public Label reason = null!;

    public void AddCaption(Label label) => captions.Add((label, label.Color));

    public void AddIcon(Image icon) => icons.Add(icon);

    public void Show(bool available, string why)
    {
        foreach (var (label, color) in captions) label.Color = available ? color : Greyed;
        foreach (var icon in icons) icon.Tint = available ? Rgba.White : IconGreyed;
        reason.Text = available ? "" : why;
    }

    /// <summary>Sets whether the button can be pressed and shows that on it, with the reason when it cannot.</summary>
    public static void Set(Button button, bool available, string why)
    {
        // An offer that could not be taken and now can does something else under the pointer than a moment ago.
        if (available && !button.Interactable) button.ActionChanged();
        button.Interactable = available;
        button.GetComponent<OfferLook>()?.Show(available, why);
    }

    /// <summary>The reason shown on a gem offer the player cannot afford.</summary>
    public static string GemsShort(int gems, int price)
    {
        var missing = price - gems;
        return missing == 1 ? "1 more gem needed" : $"{missing} more gems needed";
    }

    public const string NoVideo = "no video right now";
}
