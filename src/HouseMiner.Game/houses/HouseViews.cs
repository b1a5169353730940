using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the 3D side of the screen: every house of the catalogue under the object tagged "Houses",
/// its catalogue entry for the screen, the camera framing of each house (what stands of it), and the
/// construction dust.
/// </summary>
public static class HouseViews
{
    /// <summary>The 3D houses under the object tagged "Houses", which also carries the mesh baker, and the dust.</summary>
    public static void Build(Scene scene, MainMenu menu, IReadOnlyList<HouseDefinition> houses, OrbitCamera camera)
    {
        var root = scene.CreateObject("Houses");
        root.Tag = "Houses";
        root.AddComponent<MeshCombine>();
        for (var i = 0; i < houses.Count; i++)
        {
            var def = houses[i];
            var built = HouseSceneFactory.Build(scene, root, def, i);
            built.HouseScene.SetActive(false);
            var info = new HousesInfo
            {
                title = def.Title,
                houseSprite = new Sprite(def.HouseSprite),
                houseScene = built.HouseScene,
                houseBaked = built.HouseBaked,
                ambientColor = def.AmbientColor,
            };
            for (var j = 0; j < def.Elements.Count; j++)
            {
                var e = def.Elements[j];
                var element = built.Elements[j];
                info.housesItems.Add(new HousesItem
                {
                    title = e.Title,
                    icon = new Sprite(e.Icon),
                    price = e.Price,
                    startPrice = e.Price,
                    priceStep = e.PriceStep,
                    persecond = e.PerSecond,
                    currentProgress = 0,
                    startProgress = 0,
                    elementsParent = element.ElementsParent,
                    backedMesh = element.BackedMesh,
                    elements = element.Pieces.ToArray(),
                    upgradeType = e.UpgradeType,
                });
            }
            menu.housesInf.Add(info);
            camera.SetFraming(info.houseBaked, new HouseFraming(info, def).Frame);
        }

        var dust = scene.CreateObject("Dust", root);
        var particles = dust.AddComponent<ParticleSystem>();
        particles.IsInterface = false;
        particles.Settings = new ParticleSettings
        {
            Duration = 0.3f, Burst = 26, LifetimeMin = 0.5f, LifetimeMax = 1.1f, SpeedMin = 0.6f, SpeedMax = 1.8f,
            SizeMin = 0.08f, SizeMax = 0.2f, Radius = 0.25f, Flat = false, Upward = true, Gravity = new Vector3(0, -1.2f, 0),
            ColorStart = Rgba.FromHex("#d9c6a3d0"), ColorEnd = Rgba.FromHex("#f2e8d600"), MaxParticles = 120,
        };
        menu.dustParticles = particles;
        menu.build = new AudioClip("build");
        menu.completed = new AudioClip("completed");
    }
}
