using System.Numerics;
using System.Runtime.CompilerServices;

namespace HouseMiner.Game;

/// <summary>
/// Finds the faces of a house's pieces that no one can ever see because another piece of the same house
/// hides them whole: the underside of a log lying on the one below, the sides of bricks pressed
/// together, a face sunk inside a neighbour. A face counts as hidden by a piece when every corner of it
/// lies inside that piece's solid or on its surface, and it does not lie on that piece's surface facing
/// the same way (then both would show). Only convex shapes hide. Worked out once, when a house's
/// ready-made combined meshes are made; the faces are then left out of those meshes.
/// </summary>
public static class HiddenFaces
{
    /// <summary>How far, in metres, a corner may stand outside a solid and still count as on its surface.</summary>
    public const float Tolerance = 1e-4f;

    /// <summary>One piece of a house: its shape, where it stands, and the building element it belongs to.</summary>
    public readonly record struct Piece(PieceShape Shape, Matrix4x4 Placement, int Element);

    /// <summary>
    /// The triangles of one piece's mesh that a piece of element <see cref="Element"/> hides: they can be
    /// left out of any combined mesh that also holds that element.
    /// </summary>
    public readonly record struct Hidden(int Element, ulong Triangles);

    private readonly record struct Plane(Vector3 Normal, float Distance);

    private sealed class Solid
    {
        public required Plane[] Planes;
        public required Vector3 Min;
        public required Vector3 Max;
        public required bool Convex;
    }

    /// <summary>
    /// For each piece, the triangles that other pieces hide, each with the earliest element whose pieces
    /// hide it (a face is hidden in a mesh of elements 0 to j when that element is at most j).
    /// </summary>
    // Runs once at start-up over thousands of faces: compiled optimised at once rather than tier by tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Hidden[][] Find(IReadOnlyList<Piece> pieces)
    {
        var solids = new Solid[pieces.Count];
        for (var i = 0; i < pieces.Count; i++) solids[i] = SolidOf(pieces[i]);
        var grid = new Grid(solids);
        var result = new Hidden[pieces.Count][];
        var corners = new Vector3[16];
        var found = new List<Hidden>();
        for (var a = 0; a < pieces.Count; a++)
        {
            found.Clear();
            var faces = PieceMeshes.Faces(pieces[a].Shape);
            var placement = pieces[a].Placement;
            var normals = InverseTranspose(placement);
            for (var f = 0; f < faces.Count; f++)
            {
                var face = faces[f];
                if (corners.Length < face.Corners.Length) corners = new Vector3[face.Corners.Length];
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var c = 0; c < face.Corners.Length; c++)
                {
                    corners[c] = Vector3.Transform(face.Corners[c], placement);
                    min = Vector3.Min(min, corners[c]);
                    max = Vector3.Max(max, corners[c]);
                }
                var normal = Vector3.Normalize(Vector3.TransformNormal(face.Normal, normals));
                if (!float.IsFinite(normal.X + normal.Y + normal.Z)) continue;
                var by = int.MaxValue;
                foreach (var b in grid.Near(min, max))
                {
                    if (b == a || pieces[b].Element >= by || !solids[b].Convex) continue;
                    if (Hides(solids[b], corners.AsSpan(0, face.Corners.Length), min, max, normal)) by = pieces[b].Element;
                }
                if (by == int.MaxValue || face.FirstTriangle + face.TriangleCount > 64) continue;
                var mask = ((1UL << face.TriangleCount) - 1) << face.FirstTriangle;
                var at = 0;
                while (at < found.Count && found[at].Element != by) at++;
                if (at < found.Count) found[at] = found[at] with { Triangles = found[at].Triangles | mask };
                else found.Add(new Hidden(by, mask));
            }
            found.Sort((x, y) => x.Element.CompareTo(y.Element));
            result[a] = found.Count == 0 ? [] : found.ToArray();
        }
        return result;
    }

    /// <summary>The triangles to leave out of a mesh that holds elements 0 to <paramref name="lastElement"/>.</summary>
    public static ulong MaskAt(Hidden[] hidden, int lastElement)
    {
        var mask = 0UL;
        foreach (var h in hidden)
            if (h.Element <= lastElement) mask |= h.Triangles;
        return mask;
    }

    // Runs once at start-up over thousands of faces: compiled optimised at once rather than tier by tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Hides(Solid solid, ReadOnlySpan<Vector3> corners, Vector3 min, Vector3 max, Vector3 normal)
    {
        if (min.X < solid.Min.X - Tolerance || min.Y < solid.Min.Y - Tolerance || min.Z < solid.Min.Z - Tolerance ||
            max.X > solid.Max.X + Tolerance || max.Y > solid.Max.Y + Tolerance || max.Z > solid.Max.Z + Tolerance)
            return false;
        foreach (var plane in solid.Planes)
        {
            var onSurface = true;
            foreach (var p in corners)
            {
                var d = Vector3.Dot(plane.Normal, p) - plane.Distance;
                if (d > Tolerance) return false;
                if (d < -Tolerance) onSurface = false;
            }
            // Lying on the solid's face and looking the same way: the two show together.
            if (onSurface && Vector3.Dot(plane.Normal, normal) > 0) return false;
        }
        return true;
    }

    // Runs once at start-up over thousands of faces: compiled optimised at once rather than tier by tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Solid SolidOf(Piece piece)
    {
        var faces = PieceMeshes.Faces(piece.Shape);
        var normals = InverseTranspose(piece.Placement);
        var planes = new Plane[faces.Count];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var f = 0; f < faces.Count; f++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(faces[f].Normal, normals));
            var p0 = Vector3.Transform(faces[f].Corners[0], piece.Placement);
            planes[f] = new Plane(n, Vector3.Dot(n, p0));
            foreach (var c in faces[f].Corners)
            {
                var p = Vector3.Transform(c, piece.Placement);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        // A piece squashed flat has no inside to hide anything in.
        var finite = true;
        foreach (var p in planes) finite &= float.IsFinite(p.Normal.X + p.Normal.Y + p.Normal.Z + p.Distance);
        return new Solid { Planes = planes, Min = min, Max = max, Convex = finite && PieceMeshes.IsConvex(piece.Shape) };
    }

    private static Matrix4x4 InverseTranspose(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inverse);
        return Matrix4x4.Transpose(inverse);
    }

    /// <summary>
    /// The pieces by the cells of a uniform grid over the house that their bounds touch, kept in flat
    /// arrays (counted, then filled), to find a face's neighbours quickly.
    /// </summary>
    private sealed class Grid
    {
        private const float PreferredCell = 0.5f;
        private const int MaxCellsAlong = 96;
        private readonly Vector3 origin;
        private readonly float cell;
        private readonly int nx, ny, nz;
        private readonly int[] start;
        private readonly int[] members;

        // Runs once at start-up over thousands of faces: compiled optimised at once rather than tier by tier.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Grid(Solid[] solids)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in solids)
            {
                min = Vector3.Min(min, s.Min);
                max = Vector3.Max(max, s.Max);
            }
            if (solids.Length == 0) min = max = Vector3.Zero;
            var size = max - min + new Vector3(4 * Tolerance);
            cell = MathF.Max(PreferredCell, MathF.Max(size.X, MathF.Max(size.Y, size.Z)) / MaxCellsAlong);
            origin = min - new Vector3(2 * Tolerance);
            nx = Along(size.X);
            ny = Along(size.Y);
            nz = Along(size.Z);

            start = new int[nx * ny * nz + 1];
            foreach (var s in solids) Visit(s, c => start[c + 1]++);
            for (var c = 0; c < nx * ny * nz; c++) start[c + 1] += start[c];
            members = new int[start[^1]];
            var fill = (int[])start.Clone();
            for (var i = 0; i < solids.Length; i++)
            {
                var piece = i;
                Visit(solids[i], c => members[fill[c]++] = piece);
            }
        }

        private int Along(float length) => Math.Max(1, (int)MathF.Ceiling(length / cell));

        private void Visit(Solid s, Action<int> at)
        {
            var (x0, y0, z0) = CellOf(s.Min - new Vector3(Tolerance));
            var (x1, y1, z1) = CellOf(s.Max + new Vector3(Tolerance));
            for (var x = x0; x <= x1; x++)
                for (var y = y0; y <= y1; y++)
                    for (var z = z0; z <= z1; z++)
                        at((x * ny + y) * nz + z);
        }

        /// <summary>
        /// The pieces that may hold a face with these bounds: those listed in the cell of its middle. Any
        /// cell the face touches would do, since a piece that holds the whole face is listed in all of them.
        /// </summary>
        public ReadOnlySpan<int> Near(Vector3 min, Vector3 max)
        {
            var (x, y, z) = CellOf((min + max) / 2);
            var c = (x * ny + y) * nz + z;
            return members.AsSpan(start[c], start[c + 1] - start[c]);
        }

        private (int, int, int) CellOf(Vector3 p)
        {
            var q = (p - origin) / cell;
            return (Math.Clamp((int)MathF.Floor(q.X), 0, nx - 1), Math.Clamp((int)MathF.Floor(q.Y), 0, ny - 1),
                Math.Clamp((int)MathF.Floor(q.Z), 0, nz - 1));
        }
    }
}
