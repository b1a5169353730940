using HouseMiner.Engine;

namespace HouseMiner.Game;

// House switching: the tabs show one house (its scene, list, lighting and camera) or the upgrade list.
public sealed partial class MainMenu
{
    public SceneObject upgradesPanel = null!;
    public SceneObject upgradeBtnOn = null!;
    public SceneObject upgradeBtnOff = null!;
    public Sprite activeHouse = null!;
    public Sprite disableHouse = null!;
    public Rgba enabledHouse;
    public Rgba disabledHouse;
    public ScrollView scrollRect = null!;
    public SceneObject unlockPanel = null!;

    /// <summary>Id 0 shows the upgrade list; id i + 1 shows house i. Nothing changes while the tutorial runs.</summary>
    public void SwitchPanel(int id)
    {
        if (tutorialCurrentStep != 0) return;
        currentHouse = id - 1;
        itemsPanel.SetActive(id != 0);
        upgradesPanel.SetActive(id == 0);
        upgradeBtnOn.SetActive(id == 0);
        upgradeBtnOff.SetActive(id != 0);

        for (var i = 0; i < housesInf.Count; i++)
        {
            var house = housesInf[i];
            if (i == id - 1)
            {
                house.houseBg.Sprite = activeHouse;
                house.houseContainer.SetActive(true);
                house.houseScene.SetActive(true);
                house.houseSource.Tint = enabledHouse;

                Game.CurrentHouse = id;
                currentHouseTemp = i;
                scrollRect.Content = house.houseContainer;
                LoadBuilds(Game.CoinsCount, i, false);

                foreach (var item in house.housesItems)
                {
                    if (!item.IsComplete)
                    {
                        cameraController.Focus(house.houseBaked, Piece(item, item.currentProgress));
                        cameraController.AutoRotate = false;
                        itemsPanel.SetActive(true);
                        meshBacker.Combine(item.elementsParent, house.houseBaked);
                        // The list opens at the element under construction rather than at the finished ones.
                        if (item.temp != null) scrollRect.ScrollIntoView(item.temp.Owner);
                        break;
                    }
                    if (itemsPanel.ActiveSelf)
                    {
                        cameraController.Focus(house.houseBaked, Piece(item, item.currentProgress - 1));
                        cameraController.AutoRotate = true;
                        itemsPanel.SetActive(false);
                        houseDone.Show(housesInf);
                    }
                }

                unlockPanel.SetActive(true);
                Scene.AmbientColor = house.ambientColor;
            }
            else
            {
                house.houseBg.Sprite = disableHouse;
                house.houseContainer.SetActive(false);
                house.houseSource.Tint = disabledHouse;
                if (id != 0) house.houseScene.SetActive(false);
            }
        }

        ShowHouseDone();
        UpdateCoef();
        Scene.Audio.PlayNamed("click");
    }

    /// <summary>The finished house's message shows in the place of the lists, and only while neither is shown.</summary>
    private void ShowHouseDone() => houseDone.Owner.SetActive(!itemsPanel.ActiveSelf && !upgradesPanel.ActiveSelf);

    private static SceneObject? Piece(HousesItem item, int index) =>
        item.elements.Length == 0 ? null : item.elements[Math.Clamp(index, 0, item.elements.Length - 1)];
}
