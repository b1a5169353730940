using System.Numerics;

namespace HouseMiner.Game;

/// <summary>
/// Frames the part of a house that stands: the pieces built so far and the next one, and at least the
/// ground plan of the first element, so the first pieces are seen up close and the camera eases out as
/// the house grows. What stands is taken as a cylinder round the orbit's axis, so it fits the part of the
/// view that the screen leaves free (under the header and the level bar, over the mining button, between
/// the columns of buttons down the sides) from every side while the camera circles it.
/// </summary>
public sealed class HouseFraming
{
    /// <summary>The 3D view's vertical field of view, in degrees; the desktop's renderer draws with it.</summary>
    public const float FieldOfView = 42f;

    /// <summary>The house a little smaller than the tightest fit, so it never touches the band's edges.</summary>
    private const float Ease = 1.06f;

    private readonly HousesInfo house;
    private readonly Func<ViewBand> band;

    /// <summary>Bounds of the first k + 1 pieces in building order, over the whole house.</summary>
    private readonly (Vector3 Min, Vector3 Max)[] standing;

    /// <summary>Where each element's pieces begin in the building order.</summary>
    private readonly int[] firstPiece;

    /// <param name="band">The part of the 3D view left free for the house, asked at every framing: the screen's arrangement may change.</param>
    public HouseFraming(HousesInfo house, HouseDefinition definition, Func<ViewBand> band)
    {
        this.house = house;
        this.band = band;
        firstPiece = new int[definition.Elements.Count];
        standing = new (Vector3, Vector3)[definition.PieceCount];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var k = 0;
        for (var j = 0; j < definition.Elements.Count; j++)
        {
            firstPiece[j] = k;
            foreach (var piece in definition.Elements[j].Pieces)
            {
                var (lo, hi) = piece.Bounds();
                min = Vector3.Min(min, lo);
                max = Vector3.Max(max, hi);
                standing[k++] = (min, max);
            }
        }
    }

    /// <summary>The distance and look height that frame what stands now, for a camera at the given pitch.</summary>
    public (float Distance, float LookHeight) Frame(float pitch)
    {
        var (min, max) = standing[StandingPieces() - 1];
        var radius = MathF.Sqrt(MathF.Max(min.X * min.X, max.X * max.X) + MathF.Max(min.Z * min.Z, max.Z * max.Z));
        return Fit(radius, MathF.Max(max.Y, 0.5f), pitch, band());
    }

    /// <summary>Pieces standing, in building order, with the next one to build; never fewer than the first element's.</summary>
    private int StandingPieces()
    {
        var items = house.housesItems;
        for (var j = 0; j < items.Count; j++)
        {
            if (items[j].IsComplete) continue;
            var count = firstPiece[j] + Math.Min(items[j].currentProgress + 1, items[j].elements.Length);
            return Math.Max(count, items.Count > 1 ? firstPiece[1] : standing.Length);
        }
        return standing.Length;
    }

    /// <summary>
    /// The nearest distance, and the look height there, at which a cylinder of the given radius and height
    /// standing on the centre fits the free band of the view from every side, found by halving.
    /// </summary>
    public static (float Distance, float LookHeight) Fit(float radius, float height, float pitch, ViewBand band)
    {
        var view = new Projection(band);
        float lo = 0.5f, hi = 400f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (lo + hi) / 2;
            if (view.LookHeights(radius, height, pitch, mid) is var (a, b) && a <= b && view.FitsAcross(radius, height, pitch, mid, (a + b) / 2)) hi = mid;
            else lo = mid;
        }
        var distance = hi * Ease;
        var (low, high) = view.LookHeights(radius, height, pitch, distance);
        return (distance, (low + high) / 2);
    }

    /// <summary>
    /// The free band of the view in centred coordinates (up and right positive, reference pixels), with
    /// the focal length that the view's height and the field of view give.
    /// </summary>
    private readonly struct Projection(ViewBand band)
    {
        private readonly float Focal = band.Height / 2 / MathF.Tan(FieldOfView * MathF.PI / 360f);
        private readonly float BandTop = band.Height / 2 - (band.Top + ViewBand.Margin);
        private readonly float BandBottom = band.Height / 2 - (band.Bottom - ViewBand.Margin);
        private readonly float BandSide = band.Width / 2 - (band.SideReach + ViewBand.Margin / 2);

        /// <summary>
        /// The look heights between which the cylinder's top stays under the band's top and its foot over the
        /// band's bottom. A point at distance d toward the camera from the axis and height y shows at
        /// f (-d sin p + (y - L) cos p) / (D - d cos p - (y - L) sin p), which falls as the look height L rises.
        /// </summary>
        public (float Lowest, float Highest) LookHeights(float radius, float height, float pitch, float distance)
        {
            var (sin, cos) = MathF.SinCos(pitch);
            var focal = Focal;
            float LookFor(float d, float y, float shown) =>
                (focal * (-d * sin + y * cos) - shown * (distance - d * cos - y * sin)) / (focal * cos + shown * sin);
            var lowest = MathF.Max(LookFor(radius, height, BandTop), LookFor(-radius, height, BandTop));
            var highest = MathF.Min(LookFor(radius, 0, BandBottom), LookFor(-radius, 0, BandBottom));
            return (lowest, highest);
        }

        /// <summary>The cylinder's sides stay within the view's width, at its top and at its foot.</summary>
        public bool FitsAcross(float radius, float height, float pitch, float distance, float look)
        {
            var (sin, cos) = MathF.SinCos(pitch);
            for (var end = 0; end < 2; end++)
            {
                var y = end * height;
                // A point of the rim d toward the camera and s to the side shows f s / (depth - d cos p).
                var depth = distance - (y - look) * sin;
                for (var i = 0; i <= 8; i++)
                {
                    var d = radius * i / 8f;
                    var z = depth - d * cos;
                    if (z < 0.1f || Focal * MathF.Sqrt(radius * radius - d * d) / z > BandSide) return false;
                }
            }
            return true;
        }
    }
}

/// <summary>
/// The part of the 3D view that the screen leaves free for the house, in reference pixels: the view's
/// size, where the free band begins under what covers the top, where it ends over what covers the
/// bottom, and how far the buttons down the sides reach in.
/// </summary>
public readonly record struct ViewBand(float Width, float Height, float Top, float Bottom, float SideReach)
{
    /// <summary>Room, in reference pixels, between the house and what covers the view.</summary>
    public const float Margin = 10f;
}
