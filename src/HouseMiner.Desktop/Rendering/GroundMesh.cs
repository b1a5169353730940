using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Desktop;

/// <summary>
/// The lawn the houses stand on: a wide disc of soft greens with a pale gravel path circling the house,
/// coloured per vertex. Built once, for an orbit distance of one unit; the renderer scales it to the camera.
/// </summary>
internal static class GroundMesh
{
    /// <summary>Radius of the middle of the path, in orbit distances.</summary>
    public const float PathRadius = 0.47f;
    public const float Radius = 40f;

    private static readonly Rgba Lawn = Rgba.FromHex("#6e9c57");
    private static readonly Rgba LawnInner = Rgba.FromHex("#76a35c");
    private static readonly Rgba LawnFar = Rgba.FromHex("#638f4f");
    private static readonly Rgba Path = Rgba.FromHex("#c2b491");

    public static Mesh Build(int segments = 96)
    {
        // Rings from the centre outward; the path has soft edges from the rings either side of it.
        (float R, Rgba Color)[] rings =
        [
            (0f, LawnInner),
            (0.25f, LawnInner),
            (PathRadius - 0.06f, Lawn),
            (PathRadius - 0.033f, Rgba.Lerp(Lawn, Path, 0.4f)),
            (PathRadius - 0.022f, Path),
            (PathRadius + 0.022f, Path),
            (PathRadius + 0.033f, Rgba.Lerp(Lawn, Path, 0.4f)),
            (PathRadius + 0.06f, Lawn),
            (0.7f, Lawn),
            (0.85f, Lawn),
            (1.0f, Lawn),
            (1.25f, Rgba.Lerp(Lawn, LawnFar, 0.25f)),
            (1.6f, Rgba.Lerp(Lawn, LawnFar, 0.5f)),
            (2.0f, Rgba.Lerp(Lawn, LawnFar, 0.75f)),
            // Fine steps through the haze, which is worked out per corner.
            (2.5f, LawnFar),
            (3f, LawnFar),
            (3.5f, LawnFar),
            (4.2f, LawnFar),
            (5f, LawnFar),
            (6f, LawnFar),
            (8f, LawnFar),
            (14f, LawnFar),
            (Radius, LawnFar),
        ];
        var vertices = new List<Vector3>();
        var colors = new List<Color32>();
        var indices = new List<int>();
        for (var r = 0; r < rings.Length; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = s * MathF.PI * 2 / segments;
                var (radius, color) = rings[r];
                vertices.Add(new Vector3(MathF.Cos(a) * radius, 0, -MathF.Sin(a) * radius));
                colors.Add(Color32.From(color));
            }
        }
        for (var r = 0; r + 1 < rings.Length; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a0 = r * segments + s, a1 = r * segments + (s + 1) % segments;
                int b0 = a0 + segments, b1 = a1 + segments;
                // Counter-clockwise seen from above, so the faces point up.
                indices.AddRange([a0, b0, b1, a0, b1, a1]);
            }
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, vertices.Count).ToArray();
        return new Mesh("Ground", vertices.ToArray(), normals, colors.ToArray(), indices.ToArray());
    }
}
