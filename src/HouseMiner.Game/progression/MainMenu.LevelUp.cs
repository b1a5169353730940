using System.Globalization;
using HouseMiner.Engine;

namespace HouseMiner.Game;

// Level progress and level-up: the level bar fills with every piece and upgrade step; a full bar shows
// the level-up button, whose panel pays the new level's reward once, twice for a video or three times
// for 10 gems.
public sealed partial class MainMenu
{
    public const int LevelUpGems = 10;

    public Label levelTxt = null!;
    public Label levelRewardTxt = null!;
    public Image progressImg = null!;
    public SceneObject levelupBtn = null!;
    public SceneObject levelupPanel = null!;
    public Button levelUpGemBuy = null!;

    // The rest of the level-up panel: its texts, the video offer and the close control.
    public Label levelUpLevelTxt = null!;
    public Label levelUpRewardTxt = null!;
    public Label levelUpVideoTxt = null!;
    public Label levelUpGemTxt = null!;
    public Button levelUpVideo = null!;
    public Button levelUpClose = null!;

    /// <summary>The level bar follows <see cref="GameManager.Progress"/>; a full bar shows the level-up button.</summary>
    public void ProgressLvl(float current, float max)
    {
        if (headerBatch > 0)
        {
            batchProgress = (current, max);
            return;
        }
        progressImg.FillAmount = max > 0 ? current / max : 1;
        if (current >= max) levelupBtn.SetActive(true);
    }

    /// <summary>The level caption. The reward beside the bar is the next level-up's (<see cref="NextLevelRewardText"/>).</summary>
    public void LevelText(int val, string count) => levelTxt.Text = val.ToString(CultureInfo.InvariantCulture) + "LVL";

    /// <summary>The reward beside the level bar: what the bar pays when it is full and the level-up is taken.</summary>
    public void NextLevelRewardText(string count) => levelRewardTxt.Text = count;

    /// <summary>
    /// Opens the level-up panel (true), raising the level and paying its reward once at once, so a game
    /// closed or a panel hidden before the player chooses loses nothing; closes it (false).
    /// </summary>
    public void LevelUp(bool state)
    {
        var game = Game;
        if (state)
        {
            // One level per full bar, however often the button is pressed.
            if (levelupPanel.ActiveSelf || game.Progress < game.Level * 100f) return;
            OfferLook.Set(levelUpGemBuy, game.GemCount >= LevelUpGems, OfferLook.GemsShort(game.GemCount, LevelUpGems));
            OfferLook.Set(levelUpVideo, VideoAvailable, OfferLook.NoVideo);
            game.Level += 1;
            game.Progress = 0;
            levelupBtn.SetActive(false);
            game.TakeLevelBonus(1);

            var reward = GameManager.ReturnNumber(game.currentLvlBonus);
            levelUpLevelTxt.Text = "You reached level " + game.Level.ToString(CultureInfo.InvariantCulture);
            levelUpRewardTxt.Text = "+" + reward;
            levelUpVideoTxt.Text = "+" + reward;
            levelUpGemTxt.Text = "+" + GameManager.ReturnNumber(Saturating.Multiply(2, game.currentLvlBonus));
        }
        Show(Popup.LevelUp, state);
    }

    /// <summary>
    /// The panel's other offers, on top of the reward paid when it opened: a video pays it once more, 10
    /// gems twice more. Either way the panel closes.
    /// </summary>
    public void BuyLevelUp(bool isReward)
    {
        if (!levelupPanel.ActiveSelf) return;
        var game = Game;
        if (isReward)
        {
            ShowRewarded(() => Game.TakeLevelBonus(1));
        }
        else if (game.GemCount >= LevelUpGems)
        {
            game.GemCount -= LevelUpGems;
            game.TakeLevelBonus(2);
        }
        RewardHaptic();
        LevelUp(false);
    }
}
