using System.Diagnostics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Bench;

/// <summary>
/// What the house catalogue costs at start-up: reading and checking it (which lays out every piece),
/// then building every house's scene objects with their ready-made combined meshes. The first run
/// includes the JIT, as the game's start-up does; later runs show the steady cost.
/// </summary>
public static class HouseBuildBench
{
    public static int Run(string[] args)
    {
        // The first run comes first, so its time includes the JIT as the game's start-up does.
        for (var run = 0; run < 6; run++)
        {
            var watch = Stopwatch.StartNew();
            var parsed = HouseCatalogue.LoadBuiltIn();
            var parseTime = watch.Elapsed;
            var scene = new Scene();
            var root = scene.CreateObject("Houses");
            var built = parsed.Select((def, i) => HouseSceneFactory.Build(scene, root, def, i)).ToList();
            var total = watch.Elapsed;
            if (run == 0 || run == 5)
            {
                var objects = built.Sum(h => Count(h.HouseScene));
                var vertices = built.Sum(h => h.Elements.Sum(e =>
                    e.BackedMesh.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SharedMesh!).Distinct().Sum(m => m.VertexCount)));
                Console.WriteLine($"{(run == 0 ? "first run (with JIT)" : "warm run")}: catalogue {parseTime.TotalMilliseconds:F1} ms, " +
                                  $"all houses built {total.TotalMilliseconds:F1} ms ({objects} objects, {vertices:N0} vertices in ready-made meshes)");
                Goals.AtMost("houses", run == 0 ? "catalogue read and every house built, first run with the JIT" : "the same, warm",
                    total.TotalMilliseconds, "ms", run == 0 ? 500 : 100);
            }
        }
        PrintCatalogue(HouseCatalogue.LoadBuiltIn());
        return 0;
    }

    private static void PrintCatalogue(IReadOnlyList<HouseDefinition> houses)
    {
        foreach (var house in houses)
        {
            Console.WriteLine($"{house.Title}: {house.Elements.Count} elements, {house.PieceCount} pieces, " +
                              $"all pieces cost {house.Elements.Sum(e => e.TotalCost):N0} coins, base income {house.Elements.Sum(e => e.PerSecond)}");
            foreach (var e in house.Elements)
                Console.WriteLine($"  {e.Title,-18} {e.UpgradeType,-11} {e.Shape,-12} {e.Pieces.Count,4} pieces  " +
                                  $"price {e.Price,7:N0} step {e.PriceStep,5:N0}  all {e.TotalCost,12:N0}  persecond {e.PerSecond}");
        }
    }

    private static int Count(SceneObject o) => 1 + o.Children.Sum(Count);
}
