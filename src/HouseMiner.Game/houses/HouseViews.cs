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
    /// <param name="freeView">The part of the 3D view the screen leaves free for the house, in the arrangement of the moment.</param>
    public static void Build(Scene scene, MainMenu menu, IReadOnlyList<HouseDefinition> houses, OrbitCamera camera, Func<ViewBand> freeView)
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
            camera.SetFraming(info.houseBaked, new HouseFraming(info, def, freeView).Frame);
        }

        var dust = scene.CreateObject("Dust", root);
        var particles = dust.AddComponent<ParticleSystem>();
        particles.IsInterface = false;
        particles.Settings = new ParticleSettings
        {
            Duration = 0.3f,
            Burst = 26,
            LifetimeMin = 0.5f,
            LifetimeMax = 1.1f,
            SpeedMin = 0.6f,
            SpeedMax = 1.8f,
            SizeMin = 0.08f,
            SizeMax = 0.2f,
            Radius = 0.25f,
            Flat = false,
            Upward = true,
            Gravity = new Vector3(0, -1.2f, 0),
            ColorStart = Rgba.FromHex("#d9c6a3d0"),
            ColorEnd = Rgba.FromHex("#f2e8d600"),
            MaxParticles = 120,
        };
        menu.dustParticles = particles;
        // The dust shows while it plays and hides itself when its clip ends (the longest particle's life after the last burst).
        var hide = dust.AddComponent<DisableObject>();
        hide.obj = dust;
        var animator = dust.AddComponent<Animator>();
        var settings = particles.Settings;
        var seconds = settings.Duration + settings.LifetimeMax;
        animator.BindTrigger(MainMenu.EffectTrigger, new AnimationClip(MainMenu.EffectTrigger, seconds).AddEvent(seconds, hide.DisableObj));
        menu.dustAnimation = animator;
        dust.SetActive(false);
        menu.build = new AudioClip("build");
        menu.completed = new AudioClip("completed");
    }
}
