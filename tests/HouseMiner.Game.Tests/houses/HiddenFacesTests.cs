/*
 * Checks which faces of touching or overlapping pieces HiddenFaces.Find reports as covered. Tests
 * place boxes with Box, pass them to Find and turn the result for each box into face names with
 * HiddenSides, which goes through the triangle mask of MaskAt. The results come back in the order
 * of the pieces passed in. A last test checks what this relies on in PieceMeshes: convex shapes
 * whose faces divide up their triangles.
 */
using System.Numerics;
using HouseMiner.Game;

namespace HouseMiner.Game.Tests.houses;

public class HiddenFacesTests
{
    /// <summary>
    /// Scale comes first, then rotation, then translation, as System.Numerics applies the left
    /// factor first. Size is thus measured along the box's own axes, even when it is turned.
    /// </summary>
    private static HiddenFaces.Piece Box(Vector3 center, Vector3 size, int element = 0, Quaternion? rotation = null) =>
        new(PieceShape.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) *
                            Matrix4x4.CreateTranslation(center), element);

    /// <summary>The outward directions of the hidden faces of one box, in the box's own axes.</summary>
    private static string[] HiddenSides(HiddenFaces.Hidden[] hidden, int lastElement = int.MaxValue)
    {
        // The default of int.MaxValue lets every element count as present, so a cover is never
        // left out for coming later.
        var mask = HiddenFaces.MaskAt(hidden, lastElement);
        var names = new List<string>();
        foreach (var face in PieceMeshes.Faces(PieceShape.Box))
        {
            // One bit per triangle: a face of 2 triangles starting at triangle 4 gives 0b11
            // shifted by 4, which is 48.
            var bits = ((1UL << face.TriangleCount) - 1) << face.FirstTriangle;
            if ((mask & bits) == 0) continue;
            Assert.Equal(bits, mask & bits); // a face goes whole or not at all
            var n = face.Normal;
            names.Add(n.X > 0.5f ? "+x" : n.X < -0.5f ? "-x" : n.Y > 0.5f ? "+y" : n.Y < -0.5f ? "-y" : n.Z > 0.5f ? "+z" : "-z");
        }
        // Sorted, so the expected lists do not depend on the order in which the mesh stores its
        // faces.
        return names.Order().ToArray();
    }

    [Fact]
    public void Two_equal_blocks_pressed_together_hide_the_faces_between_them()
    {
        var hidden = HiddenFaces.Find([Box(new(0, 0, 0), Vector3.One), Box(new(1, 0, 0), Vector3.One)]);
        Assert.Equal(["+x"], HiddenSides(hidden[0]));
        Assert.Equal(["-x"], HiddenSides(hidden[1]));
    }

    [Fact]
    public void A_brick_on_a_wide_slab_hides_its_underside_but_not_the_slab_top_it_covers_only_in_part()
    {
        // The slab's top and the brick's underside meet at y = 0.5. The brick covers 1 by 1 of a 4
        // by 4 top, and a partly covered face must stay whole.
        var hidden = HiddenFaces.Find([Box(new(0, 0, 0), new(4, 1, 4)), Box(new(0.5f, 0.75f, 0), new(1, 0.5f, 1))]);
        Assert.Empty(HiddenSides(hidden[0]));
        Assert.Equal(["-y"], HiddenSides(hidden[1]));
    }

    [Fact]
    public void A_piece_sunk_into_another_hides_what_is_inside_but_not_a_face_flush_with_the_outside()
    {
        // A small block inside a big one, its top flush with the big one's top: both tops show at the same place.
        var hidden = HiddenFaces.Find([Box(new(0, 0, 0), new(2, 2, 2)), Box(new(0, 0.5f, 0), new(1, 1, 1))]);
        Assert.Empty(HiddenSides(hidden[0]));
        Assert.Equal(["+x", "+z", "-x", "-y", "-z"], HiddenSides(hidden[1]));
    }

    [Fact]
    public void Blocks_with_a_gap_or_turned_askew_hide_nothing()
    {
        var apart = HiddenFaces.Find([Box(new(0, 0, 0), Vector3.One), Box(new(1.01f, 0, 0), Vector3.One)]);
        Assert.All(apart, h => Assert.Empty(h));
        // Turned by 30 degrees about the vertical, the second block's face cuts through the first one's side.
        var askew = HiddenFaces.Find([Box(new(0, 0, 0), Vector3.One), Box(new(0.9f, 0, 0), Vector3.One, 0, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.52f))]);
        Assert.All(askew, h => Assert.Empty(h));
    }

    [Fact]
    public void A_face_counts_as_hidden_only_in_meshes_that_hold_the_element_that_hides_it()
    {
        // Element 0: a footing; element 2: a wall block standing on it.
        var hidden = HiddenFaces.Find([Box(new(0, 0, 0), new(1, 1, 1), element: 0), Box(new(0, 1, 0), new(1, 1, 1), element: 2)]);
        // With elements up to 1 the wall block is not in the mesh, so dropping the footing's top
        // would leave a visible hole.
        Assert.Empty(HiddenSides(hidden[0], lastElement: 1));
        Assert.Equal(["+y"], HiddenSides(hidden[0], lastElement: 2));
        Assert.Equal(["-y"], HiddenSides(hidden[1], lastElement: 2));
    }

    [Fact]
    public void Every_shape_of_the_catalogue_is_a_convex_solid_whose_faces_cover_its_triangles_once()
    {
        foreach (var shape in Enum.GetValues<PieceShape>())
        {
            Assert.True(PieceMeshes.IsConvex(shape), $"{shape} is not convex, so it would hide nothing");
            var faces = PieceMeshes.Faces(shape);
            Assert.Equal(PieceMeshes.Get(shape, 0).TriangleCount, faces.Sum(f => f.TriangleCount));
            // Each face must start where the ones before it end: counts of 2, 2 and 2 need starts
            // 0, 2 and 4. Equal totals alone would miss gaps and overlaps.
            Assert.Equal(Enumerable.Range(0, faces.Count).Select(i => faces.Take(i).Sum(f => f.TriangleCount)), faces.Select(f => f.FirstTriangle));
        }
    }
}
