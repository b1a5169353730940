using System.Globalization;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// A construction row: picture, caption, progress bar with "built/total", price of the next piece,
/// income per second and the buy button. It shows what it is given and forwards the tap.
/// </summary>
public sealed class BuildedItem : Component
{
    public Image icon = null!;
    public Label title = null!;
    public Image progress = null!;
    public Label progressTxt = null!;
    public Label price = null!;
    public Label persecond = null!;
    public Button action = null!;
    public ParticleSystem particleEffect = null!;
    /// <summary>The caption over the price.</summary>
    public Label caption = null!;
    public int x;
    public int y;

    /// <summary>The progress bar, and the line that takes its place while the element before is unfinished.</summary>
    public SceneObject progressBar = null!;
    public SceneObject blockedLine = null!;
    public Label blockedTxt = null!;

    /// <summary>The completed form: picture and caption, no button.</summary>
    public void Init(int _x, int _y, Sprite _sprite, string _title)
    {
        x = _x;
        y = _y;
        icon.Sprite = _sprite;
        title.Text = _title;
    }

    /// <summary>The in-progress form: as the short one, then the values, and a tap handler that buys for (_x, _y).</summary>
    public void Init(int _x, int _y, Sprite _sprite, string _title, float _progress, int _maxprogress, string _price,
        string _persecond, bool _btnstate, MainMenu _action)
    {
        Init(_x, _y, _sprite, _title);
        UpdateItem(_progress, _maxprogress, _price, _persecond, _btnstate);
        // A tap buys the amount chosen above the list; holding the button buys one piece after another.
        var hold = action.Owner.GetComponent<HoldRepeat>();
        if (hold != null) hold.Repeat = () => _action.BuildAction(_x, _y);
        action.AddClickHandler(() =>
        {
            if (hold?.TakeRepeated() != true) _action.BuyPieces(_x, _y);
        });
    }

    /// <summary>The button's caption: "BUY", or "BUY ×n" when a tap takes n pieces (0 for the plain caption).</summary>
    public void ShowCount(int count)
    {
        if (count == shownCount) return;
        shownCount = count;
        caption.Text = count > 0 ? "BUY ×" + count.ToString(CultureInfo.InvariantCulture) : "BUY";
    }

    private int shownCount;

    public void UpdateItem(float _progress, int _maxprogress, string _price, string _persecond, bool _btnstate)
    {
        progress.FillAmount = _progress / _maxprogress;
        // Rows refresh on every coin change; their texts are rebuilt only when their values change.
        if (_progress != shownProgress || _maxprogress != shownMax || progressTxt.Text.Length == 0)
        {
            shownProgress = _progress;
            shownMax = _maxprogress;
            progressTxt.Text = _progress.ToString("f0", CultureInfo.InvariantCulture) + "/" +
                               _maxprogress.ToString(CultureInfo.InvariantCulture);
        }
        price.Text = _price;
        if (!string.Equals(_persecond, shownPerSecond, StringComparison.Ordinal))
        {
            shownPerSecond = _persecond;
            persecond.Text = _persecond + "/sec";
        }
        action.Interactable = _btnstate;
    }

    /// <summary>
    /// Says why the element cannot be bought yet: "Finish <paramref name="_previous"/> first" in the place of
    /// the progress bar, or the bar again when <paramref name="_previous"/> is null. A row held back by an
    /// unfinished element then no longer looks like one the player cannot afford.
    /// </summary>
    public void ShowBlockedBy(string? _previous)
    {
        if (shownBlocking && ReferenceEquals(_previous, blockedBy)) return;
        shownBlocking = true;
        blockedBy = _previous;
        progressBar.SetActive(_previous == null);
        blockedLine.SetActive(_previous != null);
        if (_previous != null) blockedTxt.Text = "Finish " + _previous + " first";
    }

    private bool shownBlocking;
    private string? blockedBy;
    private float shownProgress = float.NaN;
    private int shownMax;
    private string? shownPerSecond;

    public void PlayEffect() => particleEffect.Play();
}
