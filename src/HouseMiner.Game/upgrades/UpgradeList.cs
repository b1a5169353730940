/*
 * Builds the hidden, scrollable upgrades panel and gives the Upgrades component its container, row
 * templates and catalogue; its OnStart clones a row per catalogue entry, so Build has to run
 * before that.
 */
using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>The upgrade list behind the upgrades tab, in the place of the construction lists.</summary>
public static class UpgradeList
{
    public static void Build(Scene scene, SceneObject bottom, MainMenu menu, Upgrades upgrades, GameContent content)
    {
        var upgradesPanel = ConstructionList.Lists(scene, bottom, "UpgradesPanel");
        var upgradesScroll = Stretch(scene, upgradesPanel, "Scroll").AddComponent<ScrollView>();
        upgradesScroll.Content = ListContent(scene, upgradesScroll.Owner, "UpgradesContainer");
        upgradesPanel.SetActive(false);
        menu.upgradesPanel = upgradesPanel;
        upgrades.upgradesContainer = upgradesScroll.Content;
        upgrades.upgradeProcessed = UpgradeRows.UpgradeProcessed();
        upgrades.upgradeCompleted = UpgradeRows.UpgradeCompleted();
        // An entry's position becomes its upgrade id and its index in the save record, so
        // reordering the content would attach saved progress to other upgrades.
        foreach (var def in content.Upgrades) upgrades.itemsForUpgrades.Add(def.ToItem());
    }
}
