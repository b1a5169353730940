/*
 * Checks how MeshCombine merges the active pieces below a source object into combined meshes below
 * a result object: grouping by material, batch size, names, world positions, cleanup and the
 * purchase counter. Each test builds its own Stage, adds triangle pieces, then calls Combine for a
 * direct bake or AddObjects for the counted path, and inspects the children of the result. Objects
 * destroyed by a bake stay in the child list until Scene.Step ends the frame, so a test either
 * reads them through Stage.Baked, which filters them out, or steps the scene before it looks at
 * Result.Children.
 */
using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game.Tests.Houses;

/// <summary>Bakes on small hand-made scenes: a source element with pieces and a result object.</summary>
public sealed class MeshCombineTests
{
    /// <summary>
    /// Time step in seconds for Scene.Step; the tests step to reach the end of a frame, where
    /// destroyed objects leave their parent.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A scene with the baking component, an element of pieces and the object that receives the bake.</summary>
    private sealed class Stage
    {
        /// <summary>
        /// Keeps the scene's log lines, so a test can assert that a bake reported an error or
        /// stayed silent.
        /// </summary>
        public readonly RecordingLogSink Log = new();
        public readonly Scene Scene;
        public readonly MeshCombine Combine;
        public readonly SceneObject Source;
        public readonly SceneObject Result;

        /// <summary>
        /// Source and Result are siblings, so moving or scaling one does not touch the other, while
        /// deactivating their shared parent switches off both.
        /// </summary>
        public Stage()
        {
            Scene = new Scene(1, Log);
            var houses = Scene.CreateObject("Houses");
            houses.Tag = "Houses";
            Combine = houses.AddComponent<MeshCombine>();
            Source = Scene.CreateObject("Walls", houses);
            Result = Scene.CreateObject("Baked", houses);
            Scene.Start();
        }

        /// <summary>
        /// A null material becomes a null list, not a list holding a null entry.
        /// </summary>
        public MeshRenderer Piece(Material? material, Vector3 position, SceneObject? parent = null) =>
            Piece(material == null ? null : [material], position, parent);

        /// <summary>
        /// The position is local to the parent, which is Source unless another is given. Pieces may
        /// share a position, since only their vertices are counted.
        /// </summary>
        public MeshRenderer Piece(Material[]? materials, Vector3 position, SceneObject? parent = null)
        {
            var piece = Scene.CreateObject("Piece", parent ?? Source);
            piece.Transform.LocalPosition = position;
            piece.AddComponent<MeshFilter>().SharedMesh = Triangle;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = materials;
            return renderer;
        }

        /// <summary>
        /// Leaves out objects already marked for removal, so the result is right even before the
        /// frame has ended.
        /// </summary>
        public List<SceneObject> Baked() => Result.Children.Where(c => !c.IsDestroyed).ToList();

        public static Mesh MeshOf(SceneObject combined) => combined.GetComponent<MeshFilter>()!.SharedMesh!;
    }

    /// <summary>Every piece is the same small triangle, so vertex counts tell how many pieces a mesh holds.</summary>
    private static readonly Mesh Triangle = new("Triangle",
        [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [Color32.White, Color32.White, Color32.White], [0, 1, 2]);

    /// <summary>
    /// One shared instance, so all pieces using it fall into one group and a test can compare the
    /// baked material by reference.
    /// </summary>
    private static readonly Material Brick = new("Brick", Rgba.FromHex("#b04a30"));

    [Fact]
    public void Ten_purchases_only_count_the_eleventh_and_the_twenty_second_bake()
    {
        var stage = new Stage();
        stage.Piece(Brick, Vector3.Zero);
        var bakes = new List<int>();
        for (var call = 1; call <= 33; call++)
        {
            var before = stage.Baked().FirstOrDefault();
            stage.Combine.AddObjects(stage.Source, stage.Result);
            // A bake replaces the children of the result, so a different first live object means
            // this call baked. Before the first bake both sides are null.
            if (stage.Baked().FirstOrDefault() != before) bakes.Add(call);
            stage.Scene.Step(Frame);
        }
        // Ten calls only count and the eleventh bakes and starts the count again, so call 33 = 3 ×
        // 11 also leaves the counter at 0.
        Assert.Equal([11, 22, 33], bakes);
        Assert.Equal(0, stage.Combine.counter);
        Assert.False(stage.Combine.actionProcessed);
    }

    [Fact]
    public void A_direct_bake_leaves_the_purchase_count_alone()
    {
        var stage = new Stage();
        stage.Piece(Brick, Vector3.Zero);
        // Four calls stay below the eleventh, so the single baked object found below can only come
        // from the direct Combine.
        for (var i = 0; i < 4; i++) stage.Combine.AddObjects(stage.Source, stage.Result);
        stage.Combine.Combine(stage.Source, stage.Result);
        Assert.Equal(4, stage.Combine.counter);
        Assert.Single(stage.Baked());
    }

    [Fact]
    public void Thousands_of_pieces_of_one_material_are_baked_in_batches_of_a_thousand_named_after_the_source()
    {
        var stage = new Stage();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 2500; i++) renderers.Add(stage.Piece(Brick, new Vector3(i % 50, i / 50, 0)));

        stage.Combine.Combine(stage.Source, stage.Result);

        var baked = stage.Baked();
        // Three vertices per piece: two full batches of 1000 give 3000 each, and the remaining 500
        // pieces give 1500.
        Assert.Equal([3000, 3000, 1500], baked.Select(o => Stage.MeshOf(o).VertexCount));
        Assert.All(baked, o => Assert.Equal("CombinedMeshes_Walls", o.Name));
        Assert.All(baked, o => Assert.Same(Brick, Assert.Single(o.GetComponent<MeshRenderer>()!.SharedMaterials!)));
        // The pieces stay where they are, only their own renderers stop drawing.
        Assert.All(renderers, r => Assert.True(r.Owner.ActiveSelf && !r.Enabled));
    }

    [Fact]
    public void Combined_meshes_hold_world_positions_and_sit_at_the_world_origin()
    {
        var stage = new Stage();
        // Source is moved and turned, and Result is moved and scaled, so vertices left in the
        // local space of either would miss the expected positions.
        stage.Source.Transform.LocalPosition = new Vector3(10, 0, 0);
        stage.Source.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        stage.Result.Transform.LocalPosition = new Vector3(-3, 2, 5);
        stage.Result.Transform.LocalScale = new Vector3(2);
        var wall = stage.Scene.CreateObject("Wall", stage.Source);
        wall.Transform.LocalPosition = new Vector3(0, 1, 0);
        var a = stage.Piece(Brick, new Vector3(1, 0, 0), wall);
        var b = stage.Piece(Brick, new Vector3(0, 0, 2));

        stage.Combine.Combine(stage.Source, stage.Result);

        var combined = Assert.Single(stage.Baked());
        // The comparison is ordered: the piece under Wall comes first because Wall was added to
        // Source before the second piece.
        var expected = Triangle.Vertices.Select(v => Vector3.Transform(v, a.Owner.Transform.LocalToWorld))
            .Concat(Triangle.Vertices.Select(v => Vector3.Transform(v, b.Owner.Transform.LocalToWorld)));
        Assert.Equal(expected, Stage.MeshOf(combined).Vertices, (x, y) => Vector3.Distance(x, y) < 1e-4f);
        // The vertices are already in world space, so the combined object has to cancel the offset
        // and scale of Result; otherwise they would be applied on top.
        Assert.True(Near(Matrix4x4.Identity, combined.Transform.LocalToWorld),
            $"world matrix {combined.Transform.LocalToWorld}");
    }

    [Fact]
    public void Two_materials_give_one_object_each_named_after_the_material_and_the_mesh_instance()
    {
        var stage = new Stage();
        var m1 = new Material("M1", Rgba.White);
        // The space matters: the expected object name below keeps only "M2" from this material
        // name.
        var m2 = new Material("M2 glazed", Rgba.White);
        stage.Piece(m1, Vector3.Zero);
        stage.Piece(m2, Vector3.One);
        stage.Piece(m1, Vector3.UnitX);

        stage.Combine.Combine(stage.Source, stage.Result);

        var baked = stage.Baked();
        Assert.Equal(2, baked.Count);
        Assert.Equal($"CombinedMeshes_M1_{Stage.MeshOf(baked[0]).InstanceId}", baked[0].Name);
        Assert.Equal($"CombinedMeshes_M2_{Stage.MeshOf(baked[1]).InstanceId}", baked[1].Name);
        // Groups follow the first appearance of their material: M1 holds the first and third piece
        // (6 vertices), M2 only the second (3).
        Assert.Equal([6, 3], baked.Select(o => Stage.MeshOf(o).VertexCount));
    }

    [Fact]
    public void The_suffix_grows_over_the_batches_of_one_material()
    {
        var stage = new Stage();
        var m1 = new Material("M1", Rgba.White);
        var m2 = new Material("M2", Rgba.White);
        // One piece more than a batch holds, so M1 is split into two objects of 1000 pieces and 1
        // piece.
        for (var i = 0; i < 1001; i++) stage.Piece(m1, Vector3.Zero);
        stage.Piece(m2, Vector3.Zero);

        stage.Combine.Combine(stage.Source, stage.Result);

        var baked = stage.Baked();
        int first = Stage.MeshOf(baked[0]).InstanceId, second = Stage.MeshOf(baked[1]).InstanceId;
        // The second M1 batch carries the ids of both meshes, while M2 starts again with its own
        // id alone.
        Assert.Equal(
            [$"CombinedMeshes_M1_{first}", $"CombinedMeshes_M1_{first}_{second}", $"CombinedMeshes_M2_{Stage.MeshOf(baked[2]).InstanceId}"],
            baked.Select(o => o.Name));
    }

    [Fact]
    public void Inactive_pieces_are_never_combined_and_keep_their_renderers()
    {
        var stage = new Stage();
        var built = stage.Piece(Brick, Vector3.Zero);
        var notBuilt = stage.Piece(Brick, Vector3.One);
        notBuilt.Owner.SetActive(false);
        var row = stage.Scene.CreateObject("Row", stage.Source);
        // The second way to be inactive: the piece below is not switched off itself, only its
        // parent is.
        row.SetActive(false);
        var underInactiveRow = stage.Piece(Brick, Vector3.One, row);

        stage.Combine.Combine(stage.Source, stage.Result);

        Assert.Equal(3, Stage.MeshOf(Assert.Single(stage.Baked())).VertexCount);
        Assert.False(built.Enabled);
        Assert.True(notBuilt.Enabled && underInactiveRow.Enabled);
    }

    [Fact]
    public void A_source_inside_an_inactive_object_bakes_nothing()
    {
        var stage = new Stage();
        var piece = stage.Piece(Brick, Vector3.Zero);
        // Source keeps its own active flag; only the parent is off, so the bake has to respect the
        // state of the ancestors too.
        stage.Source.Parent!.SetActive(false);

        stage.Combine.Combine(stage.Source, stage.Result);

        Assert.Empty(stage.Baked());
        Assert.True(piece.Enabled);
    }

    [Fact]
    public void Each_bake_destroys_every_child_of_the_result_at_the_end_of_the_frame()
    {
        var stage = new Stage();
        stage.Piece(Brick, Vector3.Zero);
        // No bake made this object, which shows that cleanup goes by parent and not by name.
        var stranger = stage.Scene.CreateObject("Stranger", stage.Result);
        stage.Combine.Combine(stage.Source, stage.Result);
        stage.Scene.Step(Frame);
        var first = Assert.Single(stage.Result.Children);
        Assert.StartsWith("CombinedMeshes_", first.Name);
        Assert.True(stranger.IsDestroyed);

        stage.Piece(Brick, Vector3.One);
        stage.Combine.Combine(stage.Source, stage.Result);
        // Until the frame ends the old object is still there, marked for removal.
        Assert.Equal(2, stage.Result.Children.Count);
        Assert.True(first.IsDestroyed);
        stage.Scene.Step(Frame);

        var second = Assert.Single(stage.Result.Children);
        Assert.NotSame(first, second);
        // Two triangles: the first piece is combined again although the earlier bake switched its
        // renderer off. Only inactive objects are left out, not disabled renderers.
        Assert.Equal(6, Stage.MeshOf(second).VertexCount);
    }

    [Fact]
    public void A_bake_that_finds_no_active_piece_only_removes_the_previous_one()
    {
        var stage = new Stage();
        var piece = stage.Piece(Brick, Vector3.Zero);
        stage.Combine.Combine(stage.Source, stage.Result);
        stage.Scene.Step(Frame);
        // With its only piece inactive, the second bake has nothing to combine but must still
        // clear the old object.
        piece.Owner.SetActive(false);

        stage.Combine.Combine(stage.Source, stage.Result);
        stage.Scene.Step(Frame);

        Assert.Empty(stage.Result.Children);
    }

    [Fact]
    public void A_piece_with_several_materials_stops_the_bake_with_an_error()
    {
        var stage = new Stage();
        stage.Piece(Brick, Vector3.Zero);
        // A successful bake first, so the test can see that the failing one still removes the
        // previous result.
        stage.Combine.Combine(stage.Source, stage.Result);
        stage.Scene.Step(Frame);
        // The order of creation matters here: one good piece before the piece with two materials
        // and one after it show how far the bake got.
        var before = stage.Piece(Brick, Vector3.One);
        stage.Piece([Brick, new Material("Glass", Rgba.White)], Vector3.One);
        var after = stage.Piece(Brick, Vector3.One);

        stage.Combine.Combine(stage.Source, stage.Result);
        stage.Scene.Step(Frame);

        var error = Assert.Single(stage.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Objects with multiple materials on the same mesh are not supported.", error.Message);
        // Neither the old object nor a partial new one remains, even though some pieces were
        // grouped before the stop.
        Assert.Empty(stage.Result.Children);
        Assert.False(stage.Combine.actionProcessed);
        // Pieces grouped before the stop had their renderers switched off already; later ones were not reached.
        Assert.False(before.Enabled);
        Assert.True(after.Enabled);
    }

    [Fact]
    public void A_piece_without_a_material_list_is_skipped_and_keeps_drawing()
    {
        var stage = new Stage();
        // The cast picks the array overload; a bare null would fit both overloads and not compile.
        var bare = stage.Piece((Material[]?)null, Vector3.Zero);
        var brick = stage.Piece(Brick, Vector3.One);

        stage.Combine.Combine(stage.Source, stage.Result);

        Assert.True(bare.Enabled);
        Assert.False(brick.Enabled);
        Assert.Equal(3, Stage.MeshOf(Assert.Single(stage.Baked())).VertexCount);
        // Unlike several materials, a missing list is passed over silently and the other pieces
        // are still baked.
        Assert.Empty(stage.Log.Lines);
    }

    /// <summary>
    /// Compares element by element with a tolerance, because cancelling a parent's transform can
    /// leave small rounding errors that exact equality would reject.
    /// </summary>
    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-4f) return false;
        return true;
    }
}
