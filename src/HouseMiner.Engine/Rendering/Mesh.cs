using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>A vertex colour of four bytes, the form the graphics card takes.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255);

    public static Color32 From(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}

/// <summary>
/// Triangles with positions, normals and vertex colours; with indices, or one triangle per three
/// vertices when <see cref="Indices"/> is null. Every mesh gets its own instance number.
/// </summary>
public sealed class Mesh
{
    private static int nextInstance;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color32[] colors, int[]? indices)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': every vertex needs one normal and one colour.");
        if (indices == null ? vertices.Length % 3 != 0 : indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': triangles need three corners each.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        InstanceId = Interlocked.Increment(ref nextInstance);
    }

    public string Name { get; }
    public int InstanceId { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Color32[] Colors { get; }
    public int[]? Indices { get; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => (Indices?.Length ?? Vertices.Length) / 3;

    /// <summary>Slot for the front end's copy on the graphics card, uploaded once.</summary>
    public object? RenderCache { get; set; }

    public override string ToString() => $"{Name} (Mesh)";

    /// <summary>A unit box around the origin in one colour: 24 corners so every face has its own normal, wound counter-clockwise seen from outside.</summary>
    public static Mesh Box(string name, Color32 color)
    {
        var vertices = new List<Vector3>(24);
        var normals = new List<Vector3>(24);
        var indices = new List<int>(36);
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var b = vertices.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((n + u * su + v * sv) * 0.5f);
                normals.Add(n);
            }
            // u × v = n, so the corners in the order above run counter-clockwise seen from outside.
            indices.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var colors = new Color32[vertices.Count];
        Array.Fill(colors, color);
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), colors, indices.ToArray());
    }
}

/// <summary>A surface look: a name and a base colour that multiplies the vertex colours.</summary>
public sealed class Material(string name, Rgba color)
{
    public string Name { get; } = name;
    public Rgba Color { get; } = color;

    /// <summary>The engine's text form of a material: its name, then the kind in brackets.</summary>
    public override string ToString() => $"{Name} (Material)";
}

/// <summary>Holds the mesh that the object's renderer draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? SharedMesh { get; set => SetDrawn(ref field, value); }
}

/// <summary>Draws its object's mesh with its materials while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Material[]? SharedMaterials { get; set => SetDrawn(ref field, value); }
}

/// <summary>
/// One mesh and the matrix that places it, for combining. <paramref name="SkipTriangles"/> leaves out
/// triangles that cannot be seen: bit i set leaves out triangle i (of the first 64), and corners only
/// those triangles used go too.
/// </summary>
public readonly record struct CombineInstance(Mesh Mesh, Matrix4x4 Transform, ulong SkipTriangles = 0);

/// <summary>Merges meshes into one, applying each one's matrix so that the result is in world space.</summary>
public static class MeshCombiner
{
    // Runs over many thousands of corners at start-up: compiled optimised at once rather than tier by tier.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static Mesh Combine(string name, IReadOnlyList<CombineInstance> parts)
    {
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var part in parts)
        {
            vertexCount += part.Mesh.VertexCount;
            indexCount += part.Mesh.Indices?.Length ?? part.Mesh.VertexCount;
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color32[vertexCount];
        var indices = new int[indexCount];
        var remap = Array.Empty<int>();
        var v = 0;
        var ix = 0;
        foreach (var (mesh, m, skip) in parts)
        {
            // Normals follow the inverse transpose, so scaled pieces keep correct lighting.
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var src = mesh.Vertices;
            if (remap.Length < src.Length) remap = new int[Math.Max(src.Length, 2 * remap.Length)];
            // Which corners the kept triangles use, and where each goes in the combined mesh.
            Array.Fill(remap, -1, 0, src.Length);
            var triangles = mesh.TriangleCount;
            for (var t = 0; t < triangles; t++)
            {
                if (t < 64 && (skip >> t & 1) != 0) continue;
                for (var c = 0; c < 3; c++) remap[Corner(mesh, t, c)] = 0;
            }
            var kept = v;
            for (var i = 0; i < src.Length; i++)
            {
                if (remap[i] < 0) continue;
                remap[i] = kept;
                vertices[kept] = Vector3.Transform(src[i], m);
                normals[kept] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix));
                colors[kept] = mesh.Colors[i];
                kept++;
            }
            for (var t = 0; t < triangles; t++)
            {
                if (t < 64 && (skip >> t & 1) != 0) continue;
                for (var c = 0; c < 3; c++) indices[ix++] = remap[Corner(mesh, t, c)];
            }
            v = kept;
        }
        if (v < vertexCount)
        {
            Array.Resize(ref vertices, v);
            Array.Resize(ref normals, v);
            Array.Resize(ref colors, v);
        }
        if (ix < indexCount) Array.Resize(ref indices, ix);
        return new Mesh(name, vertices, normals, colors, indices);
    }

    private static int Corner(Mesh mesh, int triangle, int corner) =>
        mesh.Indices is { } idx ? idx[triangle * 3 + corner] : triangle * 3 + corner;
}
