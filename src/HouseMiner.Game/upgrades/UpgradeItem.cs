using System.Globalization;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// An upgrade row: picture, caption, the bonus line ("+15% to ...", the bonus the upgrade gives now), the price of the next coin step,
/// and either the coin button or the video button. It forwards both taps to the upgrade step.
/// </summary>
public sealed class UpgradeItem : Component
{
    public Image icon = null!;
    public Label title = null!;
    public Label subtitle = null!;
    /// <summary>The line under the bonus: the next step's bonus and the step of all, "→ +15% next · step 3 of 19".</summary>
    public Label nextStep = null!;
    public Label price = null!;
    public Button action = null!;
    public Button reward = null!;
    public ParticleSystem particleEffect = null!;
    /// <summary>The coin button's caption over the price.</summary>
    public Label caption = null!;
    public string subTemp = "";
    public int id;

    /// <summary>The two faces of the video button: the offer, and "no video" when none can be shown.</summary>
    public SceneObject videoOffer = null!;
    public SceneObject noVideo = null!;

    private float shownValue = float.NaN;

    /// <summary>The completed form: picture and caption only.</summary>
    public void Init(int _id, Sprite _sprite, string _title)
    {
        id = _id;
        icon.Sprite = _sprite;
        title.Text = _title;
    }

    /// <summary>The in-progress form; both buttons call the upgrade step of this row's id.</summary>
    public void Init(int _id, Sprite _sprite, string _title, string _subtitle, string _price, bool _btnstate, Upgrades _action)
    {
        Init(_id, _sprite, _title);
        subtitle.Text = _subtitle;
        subTemp = _subtitle;
        price.Text = _price;
        action.Interactable = _btnstate;
        // A tap on the coin button takes the amount chosen above the list; holding it takes one step after another.
        var hold = action.Owner.GetComponent<HoldRepeat>();
        if (hold != null) hold.Repeat = () => _action.UpgradeAction(id);
        action.AddClickHandler(() =>
        {
            if (hold?.TakeRepeated() != true) _action.BuySteps(id);
        });
        reward.AddClickHandler(() => _action.UpgradeAction(id));
    }

    /// <summary>The coin button's caption: "UPGRADE", or "UPGRADE ×n" when a tap takes n steps (0 for the plain caption).</summary>
    public void ShowCount(int count)
    {
        if (count == shownCount) return;
        shownCount = count;
        caption.Text = count > 0 ? "UPGRADE ×" + count.ToString(CultureInfo.InvariantCulture) : "UPGRADE";
    }

    private int shownCount;

    public void UpdateItem(float _value, string _price, bool _btnstate, bool _isReward)
    {
        if (_value != shownValue)
        {
            shownValue = _value;
            subtitle.Text = "+" + _value.ToString(CultureInfo.CurrentCulture) + "% to " + subTemp;
        }
        action.Interactable = _btnstate;
        price.Text = _price;
        action.Owner.SetActive(!_isReward);
        reward.Owner.SetActive(_isReward);
    }

    /// <summary>
    /// Shows whether a video can be watched now. Without one the video button looks disabled and says
    /// "no video", so a step that needs a video does not look like an offer that does nothing.
    /// </summary>
    public void ShowVideoAvailable(bool available)
    {
        // "No video" turning into an offer under the pointer: a click meant for the first does not start the second.
        if (available && !reward.Interactable) reward.ActionChanged();
        reward.Interactable = available;
        videoOffer.SetActive(available);
        noVideo.SetActive(!available);
    }

    private (float Bonus, int Step, int Steps) shownNext = (float.NaN, 0, 0);

    /// <summary>Shows what the next step makes of the bonus, and which step of how many it is.</summary>
    public void ShowNext(float nextBonus, int step, int steps)
    {
        if ((nextBonus, step, steps) == shownNext) return;
        shownNext = (nextBonus, step, steps);
        nextStep.Text = "→ +" + nextBonus.ToString(CultureInfo.CurrentCulture) + "% next · step " +
                        step.ToString(CultureInfo.InvariantCulture) + " of " + steps.ToString(CultureInfo.InvariantCulture);
    }

    public void PlayEffect() => particleEffect.Play();
}
