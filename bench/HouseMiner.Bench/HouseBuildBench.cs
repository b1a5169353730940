using System.Diagnostics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Bench;

/// <summary>
/// What the house catalogue costs at start-up: reading and checking it (which lays out every piece),
/// then building every house's scene objects with their ready-made combined meshes, which leave out the
/// faces that touching pieces hide. The first run includes the JIT, as the game's start-up does; the
/// warm runs alternate with and without that removal, so its own cost shows beside its saving in
/// triangles.
/// </summary>
public static class HouseBuildBench
{
    public static int Run(string[] args)
    {
        var times = new Dictionary<bool, List<double>> { [true] = new(), [false] = new() };
        // The first run comes first, so its time includes the JIT as the game's start-up does.
        for (var run = 0; run < 11; run++)
        {
            var hide = run % 2 == 0;
            var watch = Stopwatch.StartNew();
            var parsed = HouseCatalogue.LoadBuiltIn();
            var parseTime = watch.Elapsed;
            var scene = new Scene();
            var root = scene.CreateObject("Houses");
            var built = parsed.Select((def, i) => HouseSceneFactory.Build(scene, root, def, i, hide)).ToList();
            var total = watch.Elapsed;
            if (run > 0) times[hide].Add(total.TotalMilliseconds);
            if (run == 0)
            {
                var objects = built.Sum(h => Count(h.HouseScene));
                Console.WriteLine($"first run (with JIT): catalogue {parseTime.TotalMilliseconds:F1} ms, all houses built " +
                                  $"{total.TotalMilliseconds:F1} ms ({objects} objects)");
                Goals.AtMost("houses", "catalogue read and every house built, first run with the JIT", total.TotalMilliseconds, "ms", 500);
            }
            if (run <= 1)
                foreach (var house in built)
                {
                    var finished = house.Elements[^1].BackedMesh.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SharedMesh!).ToList();
                    Console.WriteLine($"  {house.Definition.Title}, finished, {(hide ? "hidden faces left out" : "every face")}: " +
                                      $"{finished.Sum(m => m.TriangleCount):N0} triangles, {finished.Sum(m => m.VertexCount):N0} vertices in {finished.Count} meshes");
                }
        }
        double with = times[true].Min(), without = times[false].Min();
        Console.WriteLine($"warm, best of {times[true].Count}: all houses built {with:F1} ms with hidden faces left out, {without:F1} ms without " +
                          $"({with - without:F1} ms for finding them)");
        Goals.AtMost("houses", "the same, warm", with, "ms", 100);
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
