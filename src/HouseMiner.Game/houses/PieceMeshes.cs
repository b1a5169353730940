using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>One flat face of a piece's unit mesh: its corners counter-clockwise seen from outside, and its triangles.</summary>
public sealed record PieceFace(Vector3[] Corners, Vector3 Normal, int FirstTriangle, int TriangleCount);

/// <summary>
/// The unit meshes every piece is drawn with, one per shape and tint. Pieces share them and get their size
/// from their scale; the tints are slightly lighter or darker, warmer or cooler whites that the material's
/// colour multiplies, so a wall of one material does not look flat. Every shape also keeps the list of its
/// faces, from which <see cref="HiddenFaces"/> works out which faces a touching piece hides.
/// </summary>
public static class PieceMeshes
{
    public const int TintCount = 8;

    private static readonly (Mesh[] Tints, PieceFace[] Faces, bool Convex)[] shapes = Enum.GetValues<PieceShape>()
        .Select(shape =>
        {
            var builder = Build(shape);
            var tints = Enumerable.Range(0, TintCount).Select(t => builder.ToMesh($"Piece{shape}", Tint(t))).ToArray();
            return (tints, builder.Faces.ToArray(), builder.IsConvex());
        })
        .ToArray();

    public static Mesh Get(PieceShape shape, int tint) => shapes[(int)shape].Tints[tint];

    /// <summary>The faces of the shape's unit mesh (the same for every tint), in the order of its triangles.</summary>
    public static IReadOnlyList<PieceFace> Faces(PieceShape shape) => shapes[(int)shape].Faces;

    /// <summary>Whether the shape is a convex solid, so that a point behind all its faces lies inside it.</summary>
    public static bool IsConvex(PieceShape shape) => shapes[(int)shape].Convex;

    /// <summary>The tint of a piece: spread over the tints by a hash, the same for the same piece every run.</summary>
    public static int TintOf(int element, int piece)
    {
        var h = (uint)(element * 73856093) ^ (uint)(piece * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (int)(h % TintCount);
    }

    private static Color32 Tint(int index)
    {
        // From 84 % to 100 % brightness; odd tints lean warm, even ones cool.
        var light = 0.84f + 0.16f * index / (TintCount - 1);
        var warm = index % 2 == 1 ? 0.025f : -0.02f;
        return new Color32(Byte(light * (1 + warm)), Byte(light), Byte(light * (1 - warm)));
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private static FaceBuilder Build(PieceShape shape)
    {
        var builder = new FaceBuilder();
        switch (shape)
        {
            case PieceShape.Box:
                var c = new Vector3[8];
                for (var i = 0; i < 8; i++) c[i] = new((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
                builder.Quad(c[1], c[3], c[7], c[5]); // +x
                builder.Quad(c[4], c[6], c[2], c[0]); // -x
                builder.Quad(c[2], c[6], c[7], c[3]); // +y
                builder.Quad(c[0], c[1], c[5], c[4]); // -y
                builder.Quad(c[4], c[5], c[7], c[6]); // +z
                builder.Quad(c[0], c[2], c[3], c[1]); // -z
                break;
            case PieceShape.Prism:
                Vector3 l0 = new(-0.5f, -0.5f, -0.5f), r0 = new(0.5f, -0.5f, -0.5f), a0 = new(0, 0.5f, -0.5f);
                Vector3 l1 = l0 with { Z = 0.5f }, r1 = r0 with { Z = 0.5f }, a1 = a0 with { Z = 0.5f };
                builder.Triangle(l1, r1, a1); // +z
                builder.Triangle(r0, l0, a0); // -z
                builder.Quad(l0, r0, r1, l1); // bottom
                builder.Quad(r0, a0, a1, r1); // right slope
                builder.Quad(a0, l0, l1, a1); // left slope
                break;
            case PieceShape.Log:
                // Six sides round the x axis, flat on top and bottom so logs stack.
                var ring = new Vector2[6];
                for (var i = 0; i < 6; i++)
                {
                    var angle = i * MathF.PI / 3;
                    ring[i] = new(0.5f * MathF.Cos(angle), 0.5f * MathF.Sin(angle) / MathF.Sin(MathF.PI / 3)); // (z, y)
                }
                for (var i = 0; i < 6; i++)
                {
                    var p = ring[i];
                    var q = ring[(i + 1) % 6];
                    builder.Quad(new(0.5f, p.Y, p.X), new(0.5f, q.Y, q.X), new(-0.5f, q.Y, q.X), new(-0.5f, p.Y, p.X));
                }
                builder.Fan(ring.Reverse().Select(p => new Vector3(0.5f, p.Y, p.X)).ToArray());
                builder.Fan(ring.Select(p => new Vector3(-0.5f, p.Y, p.X)).ToArray());
                break;
        }
        return builder;
    }

    /// <summary>Flat-shaded faces: every face has its own corners, so each carries its face's normal.</summary>
    private sealed class FaceBuilder
    {
        private readonly List<Vector3> vertices = new();
        private readonly List<Vector3> normals = new();
        private readonly List<int> indices = new();

        public List<PieceFace> Faces { get; } = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Fan(new[] { a, b, c });

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => Fan(new[] { a, b, c, d });

        /// <summary>A flat convex face, corners counter-clockwise seen from outside.</summary>
        public void Fan(Vector3[] corners)
        {
            var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            Faces.Add(new PieceFace(corners, normal, indices.Count / 3, corners.Length - 2));
            var first = vertices.Count;
            foreach (var p in corners)
            {
                vertices.Add(p);
                normals.Add(normal);
            }
            for (var i = 1; i + 1 < corners.Length; i++)
            {
                indices.Add(first);
                indices.Add(first + i);
                indices.Add(first + i + 1);
            }
        }

        /// <summary>Every corner of the shape lies on or behind the plane of every face.</summary>
        public bool IsConvex() =>
            Faces.All(f => vertices.All(v => Vector3.Dot(v - f.Corners[0], f.Normal) <= 1e-5f));

        public Mesh ToMesh(string name, Color32 tint) =>
            new(name, vertices.ToArray(), normals.ToArray(), Enumerable.Repeat(tint, vertices.Count).ToArray(), indices.ToArray());
    }
}
