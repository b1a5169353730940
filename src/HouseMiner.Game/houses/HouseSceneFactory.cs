using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>The scene objects of one house, as the construction and the baking use them.</summary>
public sealed class BuiltHouse
{
    public required HouseDefinition Definition { get; init; }

    /// <summary>The house's 3D scene; shown while the house is.</summary>
    public required SceneObject HouseScene { get; init; }

    /// <summary>Where bakes put their combined objects; empty as built, at the house's origin.</summary>
    public required SceneObject HouseBaked { get; init; }

    public required IReadOnlyList<BuiltElement> Elements { get; init; }
}

/// <summary>The scene objects of one building element.</summary>
public sealed class BuiltElement
{
    public required ElementDefinition Definition { get; init; }

    /// <summary>Parent of the pieces; the source of bakes.</summary>
    public required SceneObject ElementsParent { get; init; }

    /// <summary>The house as built up to and including this element, ready-made; inactive until the element is complete.</summary>
    public required SceneObject BackedMesh { get; init; }

    /// <summary>The pieces in building order, inactive until bought.</summary>
    public required IReadOnlyList<SceneObject> Pieces { get; init; }
}

/// <summary>
/// Builds a house's scene objects from its definition: the pieces of every element under their parent,
/// and for every element the ready-made combined view of the house up to it.
/// </summary>
public static class HouseSceneFactory
{
    /// <summary>An indexed mesh drawn by the front end has 16-bit indices, so a combined mesh stays below this.</summary>
    public const int MaxVerticesPerMesh = 65_535;

    /// <param name="hideCoveredFaces">Leave the faces that touching pieces hide out of the ready-made meshes (off only to compare).</param>
    public static BuiltHouse Build(Scene scene, SceneObject parent, HouseDefinition def, int index, bool hideCoveredFaces = true)
    {
        var house = scene.CreateObject($"House_{index}", parent);
        var baked = scene.CreateObject("Baked", house);
        var holders = new List<SceneObject>();
        var pieces = new List<List<SceneObject>>();
        var placed = new List<(Material Material, CombineInstance Part)>();
        var solids = new List<HiddenFaces.Piece>();
        for (var j = 0; j < def.Elements.Count; j++)
        {
            var element = def.Elements[j];
            var holder = scene.CreateObject("Element_" + element.KindName, house);
            holders.Add(holder);
            pieces.Add(new List<SceneObject>(element.Pieces.Count));
            for (var i = 0; i < element.Pieces.Count; i++)
            {
                var layout = element.Pieces[i];
                var piece = scene.CreateObject($"{layout.Label}_{i}", holder);
                piece.Transform.LocalPosition = layout.Center;
                piece.Transform.LocalRotation = layout.Rotation;
                piece.Transform.LocalScale = layout.Size;
                var mesh = PieceMeshes.Get(layout.Shape, PieceMeshes.TintOf(j, i));
                piece.AddComponent<MeshFilter>().SharedMesh = mesh;
                var material = element.Materials[layout.Material];
                piece.AddComponent<MeshRenderer>().SharedMaterials = new[] { material };
                piece.SetActive(false);
                pieces[j].Add(piece);
                // Holder and house sit at their parents' origins, so a piece's own matrix places it in the house.
                var placement = piece.Transform.LocalMatrix * holder.Transform.LocalMatrix;
                placed.Add((material, new CombineInstance(mesh, placement)));
                solids.Add(new HiddenFaces.Piece(layout.Shape, placement, j));
            }
        }

        // The ready-made meshes leave out the faces that pieces of the elements built so far hide.
        var hidden = hideCoveredFaces ? HiddenFaces.Find(solids) : solids.Select(_ => Array.Empty<HiddenFaces.Hidden>()).ToArray();
        var combined = new BackedMeshes(def.Elements.SelectMany(e => e.Materials).Distinct().ToList());
        var elements = new List<BuiltElement>();
        var next = 0;
        for (var j = 0; j < def.Elements.Count; j++)
        {
            var element = def.Elements[j];
            for (var i = 0; i < element.Pieces.Count; i++, next++) combined.Add(placed[next].Material, placed[next].Part, hidden[next]);
            var backed = scene.CreateObject("Backed_" + element.KindName, house);
            combined.BuildInto(scene, backed, j);
            backed.SetActive(false);
            elements.Add(new BuiltElement { Definition = element, ElementsParent = holders[j], BackedMesh = backed, Pieces = pieces[j] });
        }
        return new BuiltHouse { Definition = def, HouseScene = house, HouseBaked = baked, Elements = elements };
    }

    /// <summary>
    /// The growing set of pieces of elements 0..j, grouped by material and cut into meshes that each fit
    /// the vertex limit. A mesh that was full at element j - 1 holds exactly the same pieces at element j,
    /// so it is shared rather than made again, unless pieces of element j hide some of its faces.
    /// </summary>
    private sealed class BackedMeshes(List<Material> materials)
    {
        private readonly Dictionary<Material, List<(CombineInstance Part, HiddenFaces.Hidden[] Hidden)>> parts = new();
        private readonly Dictionary<Material, List<(int From, int To, Mesh Mesh)>> made = new();

        public void Add(Material material, CombineInstance part, HiddenFaces.Hidden[] hidden)
        {
            if (!parts.TryGetValue(material, out var list)) parts[material] = list = new();
            list.Add((part, hidden));
        }

        public void BuildInto(Scene scene, SceneObject backed, int element)
        {
            foreach (var material in materials)
            {
                if (!parts.TryGetValue(material, out var list)) continue;
                if (!made.TryGetValue(material, out var meshes)) made[material] = meshes = new();
                var chunk = 0;
                foreach (var (from, to) in Chunks(list))
                {
                    if (chunk >= meshes.Count || meshes[chunk].From != from || meshes[chunk].To != to ||
                        NewlyHidden(list, from, to, element))
                    {
                        var name = $"{backed.Name}_{material.Name}_{chunk}";
                        var range = new List<CombineInstance>(to - from);
                        for (var i = from; i < to; i++)
                            range.Add(list[i].Part with { SkipTriangles = HiddenFaces.MaskAt(list[i].Hidden, element) });
                        var mesh = MeshCombiner.Combine(name, range);
                        if (chunk < meshes.Count) meshes[chunk] = (from, to, mesh);
                        else meshes.Add((from, to, mesh));
                    }
                    var child = scene.CreateObject(
                        chunk == 0 ? $"{backed.Name}_{material.Name}" : $"{backed.Name}_{material.Name}_{chunk + 1}", backed);
                    child.AddComponent<MeshFilter>().SharedMesh = meshes[chunk].Mesh;
                    child.AddComponent<MeshRenderer>().SharedMaterials = new[] { material };
                    chunk++;
                }
            }
        }

        private static bool NewlyHidden(List<(CombineInstance Part, HiddenFaces.Hidden[] Hidden)> list, int from, int to, int element)
        {
            for (var i = from; i < to; i++)
                foreach (var h in list[i].Hidden)
                    if (h.Element == element) return true;
            return false;
        }

        /// <summary>Consecutive runs of parts whose vertices together stay within the limit.</summary>
        private static IEnumerable<(int From, int To)> Chunks(List<(CombineInstance Part, HiddenFaces.Hidden[] Hidden)> list)
        {
            var start = 0;
            var vertices = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var count = list[i].Part.Mesh.VertexCount;
                if (vertices + count > MaxVerticesPerMesh && i > start)
                {
                    yield return (start, i);
                    start = i;
                    vertices = 0;
                }
                vertices += count;
            }
            if (start < list.Count) yield return (start, list.Count);
        }
    }
}
