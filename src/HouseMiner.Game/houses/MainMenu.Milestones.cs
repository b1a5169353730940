using System.Globalization;
using HouseMiner.Engine;

namespace HouseMiner.Game;

// Finishing a house: its completion reward is paid with the last piece (once per house: a house finished
// in the save was paid, as the coins and the houses are saved together), the house's construction is
// replayed in the 3D view in a few seconds while the camera circles (a click or Escape skips it), and a
// panel tells the reward and offers the next house. The house tabs show each house's state and income.
public sealed partial class MainMenu
{
    /// <summary>How long the replay of a finished house lasts.</summary>
    public const float ReplaySeconds = 4f;
    /// <summary>How fast the camera circles during the replay, in radians a second.</summary>
    public const float ReplayTurnSpeed = 1.4f;

    /// <summary>The completion rewards, from the catalogue; handed over by the scene builder.</summary>
    public IdleRules idleRules = null!;

    /// <summary>Over the whole screen during the replay: a tap skips it; its line says so.</summary>
    public Button replaySkip = null!;
    public Label replayTxt = null!;

    public SceneObject completePanel = null!;
    public Label completeTitleTxt = null!;
    public Label completeRewardTxt = null!;
    public Label completeNextTxt = null!;
    public Button completeNext = null!;
    public Button completeClose = null!;

    private TaskHandle? replay;
    private bool skipReplay;
    private int celebratedHouse = -1;

    /// <summary>True while a finished house's construction is being replayed.</summary>
    public bool CelebrationRunning => replay is { IsRunning: true };

    /// <summary>The house the completion panel is about (catalogue index); -1 when it is closed.</summary>
    public int CelebratedHouse => completePanel.ActiveSelf ? celebratedHouse : -1;

    /// <summary>The last piece of house <paramref name="x"/> was placed: its reward is paid and the celebration begins.</summary>
    private void HouseFinished(int x)
    {
        var reward = idleRules.CompletionReward(x);
        if (reward > 0) Game.AddCoins(reward);
        Scene.Log.Info($"{housesInf[x].title} is complete: {reward} coins paid.");
        // While the tutorial runs its hints need the screen: the house just stands complete.
        if (tutorialCurrentStep != 0) return;
        celebratedHouse = x;
        skipReplay = false;
        replay = StartTask(Replay(x));
    }

    /// <summary>Ends the replay at once (a tap on it, Escape); the panel follows.</summary>
    public void SkipReplay() => skipReplay = true;

    private IEnumerator<Wait> Replay(int x)
    {
        var house = housesInf[x];
        var items = house.housesItems;
        var total = 0;
        foreach (var item in items)
        {
            total += item.elements.Length;
            item.backedMesh.SetActive(false);
            foreach (var piece in item.elements) piece.SetActive(false);
        }
        // The bakes of the pieces under construction go too; the replay shows the pieces themselves.
        if (items.Count > 0) meshBacker.Combine(items[^1].elementsParent, house.houseBaked);
        var turn = cameraController.AutoRotateSpeed;
        cameraController.AutoRotate = true;
        cameraController.AutoRotateSpeed = ReplayTurnSpeed;
        replaySkip.Owner.SetActive(true);
        replayTxt.Text = house.title + " complete!";

        var (element, inElement, shown) = (0, 0, 0);
        var time = 0f;
        try
        {
            while (shown < total && !skipReplay)
            {
                yield return Engine.Wait.NextFrame;
                time += Scene.Clock.DeltaTime;
                var target = time >= ReplaySeconds ? total : (int)(total * (time / ReplaySeconds));
                while (shown < target)
                {
                    while (element < items.Count && inElement >= items[element].elements.Length) (element, inElement) = (element + 1, 0);
                    var item = items[element];
                    var piece = item.elements[inElement];
                    piece.SetActive(true);
                    if (piece.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
                    inElement++;
                    shown++;
                    if (inElement == item.elements.Length)
                    {
                        // An element complete: its baked mesh, which holds every element up to it, takes the place of its pieces.
                        foreach (var p in item.elements) p.SetActive(false);
                        if (element > 0) items[element - 1].backedMesh.SetActive(false);
                        item.backedMesh.SetActive(true);
                    }
                }
            }
        }
        finally
        {
            cameraController.AutoRotateSpeed = turn;
            replaySkip.Owner.SetActive(false);
        }
        // The house as it stands: complete.
        LoadBuilds(Game.CoinsCount, x, false);
        HouseComplete(true);
    }

    /// <summary>Opens the completion panel of the house just finished (true), or closes it, staying at that house (false).</summary>
    public void HouseComplete(bool state)
    {
        if (state)
        {
            var x = celebratedHouse;
            if (x < 0 || x >= housesInf.Count) return;
            completeTitleTxt.Text = housesInf[x].title + " is complete!";
            completeRewardTxt.Text = "+" + GameManager.ReturnNumber(idleRules.CompletionReward(x));
            var next = NextHouseToBuild();
            completeNextTxt.Text = next >= 0 ? "BUILD " + housesInf[next].title.ToUpperInvariant() : "CONTINUE";
        }
        else if (!completePanel.ActiveSelf)
        {
            return;
        }
        Show(Popup.HouseComplete, state);
    }

    /// <summary>The panel's button: the next house still to build is shown; with none left the panel just closes.</summary>
    public void GoToNextHouse()
    {
        if (!completePanel.ActiveSelf) return;
        HouseComplete(false);
        var next = NextHouseToBuild();
        if (next >= 0) SwitchPanel(next + 1);
    }

    /// <summary>The first house in catalogue order that is not complete; -1 when every house is.</summary>
    public int NextHouseToBuild() => housesInf.FindIndex(h => !h.IsComplete);

    /// <summary>Each house tab: "✓ 916/s" for a complete house, "42% · 360/s" for one being built; the income is what it pays while shown.</summary>
    public void RefreshHouseTabs()
    {
        for (var i = 0; i < housesInf.Count; i++)
        {
            var house = housesInf[i];
            if (house.tabState is not { } label) continue;
            var (built, all) = house.Pieces;
            var income = GameManager.ReturnNumber(IncomeOf(i)) + "/s";
            var text = house.IsComplete ? "✓ " + income
                : (all == 0 ? 0 : built * 100 / all).ToString(CultureInfo.InvariantCulture) + "% · " + income;
            if (label.Text != text) label.Text = text;
        }
    }
}
