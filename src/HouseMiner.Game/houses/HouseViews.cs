using System.Numerics;
using HouseMiner.Engine;
using static HouseMiner.Game.MainSceneBuilder;
using static HouseMiner.Game.UiKit;

namespace HouseMiner.Game;

/// <summary>
/// Lays out the 3D side of the screen: every house of the catalogue under the object tagged "Houses",
/// its catalogue entry for the screen, the camera framing of each house, and the construction dust.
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
            Frame(camera, built);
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

    /// <summary>
    /// Chooses the camera's distance so the whole finished house fits between the header and the mining
    /// button: its bounding sphere within the band of the view that the interface leaves free.
    /// </summary>
    private static void Frame(OrbitCamera camera, BuiltHouse house)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var filter in house.Elements[^1].BackedMesh.GetComponentsInChildren<MeshFilter>(includeInactive: true))
        {
            if (filter.SharedMesh == null) continue;
            var m = filter.Owner.Transform.LocalToWorld;
            foreach (var v in filter.SharedMesh.Vertices)
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        if (min.X > max.X) return;
        var baked = house.HouseBaked.Transform.WorldPosition;
        var halfWidth = MathF.Max(MathF.Max(MathF.Abs(min.X - baked.X), MathF.Abs(max.X - baked.X)),
            MathF.Max(MathF.Abs(min.Z - baked.Z), MathF.Abs(max.Z - baked.Z)));
        var height = max.Y - baked.Y;
        var radius = MathF.Sqrt(halfWidth * halfWidth + height * height / 4);
        const float freeBand = 0.22f; // tangent of the half-angle of the band between header and mining button
        var distance = radius / freeBand;
        // Looking a little below the middle lifts the house above the mining button.
        camera.SetFraming(house.HouseBaked, distance, height / 2 - 0.05f * distance);
    }
}
