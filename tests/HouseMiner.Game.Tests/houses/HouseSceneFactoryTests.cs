/*
 * Builds houses with HouseSceneFactory and checks the resulting objects: the holders with their
 * single pieces, and the combined ready-made mesh objects that stand in for them. BuildAll creates
 * the whole catalogue in a fresh scene, while two tests use their own definition or position.
 * Tests that compare vertices one for one switch off the removal of covered faces, because it
 * changes the counts; one test builds both ways and compares the triangles.
 */
using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;

namespace HouseMiner.Game.Tests.Content;

public class HouseSceneFactoryTests
{
    /// <summary>
    /// Shared by all tests of the class and compared by reference in places, for example for
    /// materials, so tests must not alter it.
    /// </summary>
    private static readonly IReadOnlyList<HouseDefinition> Definitions = HouseCatalogue.LoadBuiltIn();

    private static (Scene Scene, SceneObject Root, List<BuiltHouse> Houses) BuildAll(bool hideCoveredFaces = true)
    {
        var scene = new Scene();
        var root = scene.CreateObject("Houses");
        // The index in the catalogue becomes the number in the house's name, which the first test
        // expects as House_0, House_1 and so on.
        var houses = Definitions.Select((d, i) => HouseSceneFactory.Build(scene, root, d, i, hideCoveredFaces)).ToList();
        return (scene, root, houses);
    }

    [Fact]
    public void A_house_is_its_scene_with_an_empty_bake_target_and_one_holder_and_ready_made_object_per_element()
    {
        var (_, root, houses) = BuildAll();
        for (var i = 0; i < houses.Count; i++)
        {
            var house = houses[i];
            Assert.Equal($"House_{i}", house.HouseScene.Name);
            Assert.Same(root, house.HouseScene.Parent);
            Assert.Same(house.HouseScene, house.HouseBaked.Parent);
            Assert.Equal("Baked", house.HouseBaked.Name);
            Assert.Empty(house.HouseBaked.Children);
            // An identity matrix means that whatever is put under the bake target is already in
            // the house's own space.
            Assert.Equal(Matrix4x4.Identity, house.HouseBaked.Transform.LocalMatrix);
            Assert.Equal(house.Definition.Elements.Count, house.Elements.Count);
            foreach (var e in house.Elements)
            {
                Assert.Equal("Element_" + e.Definition.KindName, e.ElementsParent.Name);
                Assert.Equal("Backed_" + e.Definition.KindName, e.BackedMesh.Name);
                Assert.Same(house.HouseScene, e.ElementsParent.Parent);
                Assert.Same(house.HouseScene, e.BackedMesh.Parent);
                Assert.True(e.ElementsParent.ActiveSelf);
                // Pieces and ready-made mesh show the same geometry, so the mesh starts switched
                // off while the holder is on.
                Assert.False(e.BackedMesh.ActiveSelf);
            }
        }
    }

    [Fact]
    public void Pieces_are_inactive_in_building_order_each_with_a_mesh_and_exactly_one_of_its_elements_materials()
    {
        var (_, _, houses) = BuildAll();
        foreach (var e in houses.SelectMany(h => h.Elements))
        {
            Assert.Equal(e.Definition.Pieces.Count, e.Pieces.Count);
            // Children and piece list must agree in order as well as content, so a child's index
            // is also its step in the building order.
            Assert.Equal(e.Pieces, e.ElementsParent.Children);
            for (var i = 0; i < e.Pieces.Count; i++)
            {
                var piece = e.Pieces[i];
                var layout = e.Definition.Pieces[i];
                Assert.False(piece.ActiveSelf);
                Assert.Equal($"{layout.Label}_{i}", piece.Name);
                Assert.Equal(layout.Center, piece.Transform.LocalPosition);
                Assert.NotNull(piece.GetComponent<MeshFilter>()!.SharedMesh);
                var materials = piece.GetComponent<MeshRenderer>()!.SharedMaterials!;
                Assert.Single(materials);
                // Checked by reference, not by equal values: the ready-made meshes are grouped by
                // material object, and a copy per piece would break up those groups.
                Assert.Same(e.Definition.Materials[layout.Material], materials[0]);
            }
        }
    }

    [Fact]
    public void The_ready_made_object_of_element_j_holds_every_piece_of_elements_0_to_j_one_child_per_material()
    {
        var (_, _, houses) = BuildAll(hideCoveredFaces: false);
        foreach (var house in houses)
            for (var j = 0; j < house.Elements.Count; j++)
            {
                // For j = 1 this takes the pieces of elements 0 and 1, so each ready-made object
                // can replace the whole house built so far.
                var pieces = house.Elements.Take(j + 1).SelectMany(e => e.Pieces).ToList();
                var children = house.Elements[j].BackedMesh.Children;
                var byMaterial = pieces.GroupBy(p => p.GetComponent<MeshRenderer>()!.SharedMaterials![0]).ToList();
                Assert.Equal(byMaterial.Count, children.Count);
                foreach (var group in byMaterial)
                {
                    // Expects a single child per material, which holds as long as no group of
                    // pieces exceeds MaxVerticesPerMesh; past that the group would be split.
                    var child = Assert.Single(children, c => c.GetComponent<MeshRenderer>()!.SharedMaterials!.Single() == group.Key);
                    var mesh = child.GetComponent<MeshFilter>()!.SharedMesh!;
                    Assert.Equal(group.Sum(p => p.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount), mesh.VertexCount);
                    Assert.InRange(mesh.VertexCount, 1, HouseSceneFactory.MaxVerticesPerMesh);
                    Assert.True(child.ActiveSelf);
                }
            }
    }

    [Fact]
    public void Ready_made_meshes_hold_the_pieces_where_they_stand_with_their_colours_in_building_order()
    {
        var (_, _, houses) = BuildAll(hideCoveredFaces: false);
        var house = houses[0];
        foreach (var child in house.Elements[^1].BackedMesh.Children)
        {
            var material = child.GetComponent<MeshRenderer>()!.SharedMaterials![0];
            // Filled element by element, piece by piece and vertex by vertex, which is the order
            // the combined mesh has to keep.
            var expected = new List<(Vector3, Color32)>();
            foreach (var piece in house.Elements.SelectMany(e => e.Pieces))
            {
                if (piece.GetComponent<MeshRenderer>()!.SharedMaterials![0] != material) continue;
                var mesh = piece.GetComponent<MeshFilter>()!.SharedMesh!;
                // The houses stand at the origin here, so world space is the house's own space.
                for (var v = 0; v < mesh.VertexCount; v++)
                    expected.Add((Vector3.Transform(mesh.Vertices[v], piece.Transform.LocalToWorld), mesh.Colors[v]));
            }
            var combined = child.GetComponent<MeshFilter>()!.SharedMesh!;
            // The comparison has no tolerance, so position, colour and order must all match
            // exactly, and a missing or extra vertex fails too.
            Assert.Equal(expected, combined.Vertices.Zip(combined.Colors));
        }
    }

    [Fact]
    public void Ready_made_meshes_leave_out_only_whole_faces_and_a_finished_house_loses_about_a_tenth_of_its_triangles()
    {
        var (_, _, full) = BuildAll(hideCoveredFaces: false);
        var (_, _, lean) = BuildAll();
        for (var h = 0; h < full.Count; h++)
            for (var j = 0; j < full[h].Elements.Count; j++)
            {
                var all = Triangles(full[h].Elements[j].BackedMesh);
                var kept = Triangles(lean[h].Elements[j].BackedMesh);
                // Every triangle kept is one of the house's own, where it was.
                Assert.Subset(all.ToHashSet(), kept.ToHashSet());
                // The last element's mesh holds the finished house, so the share is measured
                // there: 900 triangles kept out of 1000 would give 0.1, inside the allowed 0.05 to
                // 0.2. Earlier stages have just the subset check.
                if (j == full[h].Elements.Count - 1)
                    Assert.InRange(1 - kept.Count / (double)all.Count, 0.05, 0.2);
            }
    }

    /// <summary>The triangles of an object's meshes as corner triples, in world space, rounded to tenths of a millimetre.</summary>
    private static List<(Vector3, Vector3, Vector3)> Triangles(SceneObject backed)
    {
        // Triangles are looked up in a hash set, where the slightest float difference would make
        // equal corners count as different.
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
        var list = new List<(Vector3, Vector3, Vector3)>();
        // The ready-made object is inactive as built, so inactive children have to be asked for.
        // Each run of three indices is one triangle, and keeping the corner order means a flipped
        // triangle would not match.
        foreach (var mesh in backed.GetComponentsInChildren<MeshFilter>(true).Select(f => f.SharedMesh!))
            for (var t = 0; t < mesh.TriangleCount; t++)
                list.Add((Round(mesh.Vertices[mesh.Indices![3 * t]]), Round(mesh.Vertices[mesh.Indices[3 * t + 1]]),
                    Round(mesh.Vertices[mesh.Indices[3 * t + 2]])));
        return list;
    }

    [Fact]
    public void A_ready_made_mesh_past_the_vertex_limit_is_split_into_children_that_each_fit()
    {
        // 3000 boxes of one material: 72,000 vertices, more than one 16-bit indexed mesh holds.
        var material = new Material("Brick", Rgba.White);
        // A grid of 50 boxes per row: number 51 stands at x = 0.3, y = 0.2. The spacing exceeds
        // the box size by 0.1 both ways, so no boxes touch and the removal of covered faces, on by
        // default, takes nothing away.
        var pieces = Enumerable.Range(0, 3000)
            .Select(i => new PieceLayout("Brick", PieceShape.Box, new(i % 50 * 0.3f, i / 50 * 0.2f, 0), new(0.2f, 0.1f, 0.2f), Quaternion.Identity))
            .ToList();
        var element = new ElementDefinition("Bricks", "icon", 1, 0, 0, UpgradeType.WALL, "brickWalls", new[] { material }, pieces);
        var def = new HouseDefinition("Test", "house", Rgba.White, new HousePlan(6, 6, 0.3f, 3, 0.3f), Array.Empty<Opening>(), new[] { element });
        var scene = new Scene();

        var backed = HouseSceneFactory.Build(scene, scene.CreateObject("Houses"), def, 0).Elements[0].BackedMesh;

        var meshes = backed.Children.Select(c => c.GetComponent<MeshFilter>()!.SharedMesh!).ToList();
        Assert.Equal(2, meshes.Count);
        Assert.All(meshes, m => Assert.InRange(m.VertexCount, 1, HouseSceneFactory.MaxVerticesPerMesh));
        // The split must neither lose nor repeat vertices, so the parts together hold 24 for each
        // box.
        Assert.Equal(3000 * 24, meshes.Sum(m => m.VertexCount));
        // The first part keeps the plain name and numbering begins with _2 on the second.
        Assert.Equal(new[] { "Backed_Wall_Brick", "Backed_Wall_Brick_2" }, backed.Children.Select(c => c.Name));
    }

    [Fact]
    public void A_house_placed_away_from_the_origin_keeps_its_ready_made_meshes_in_its_own_space()
    {
        // The combined meshes sit under the house scene, which carries the offset for them.
        var moved = BuildCabinAt(new Vector3(20, 0, 0));
        var still = BuildCabinAt(Vector3.Zero);
        var movedMesh = moved.Elements[^1].BackedMesh.Children[0].GetComponent<MeshFilter>()!.SharedMesh!;
        var stillMesh = still.Elements[^1].BackedMesh.Children[0].GetComponent<MeshFilter>()!.SharedMesh!;
        // If world positions were stored, the moved vertices would lie 20 further along x, and the
        // parent's offset would then shift them a second time when drawn.
        Assert.Equal(stillMesh.Vertices, movedMesh.Vertices);
    }

    private static BuiltHouse BuildCabinAt(Vector3 position)
    {
        var scene = new Scene();
        var root = scene.CreateObject("Houses");
        // Set before Build, because the meshes are combined during that call and the offset has to
        // be in place for the test to mean anything.
        root.Transform.LocalPosition = position;
        return HouseSceneFactory.Build(scene, root, Definitions[0], 0);
    }
}
