/*
 * Turns an element's numbers into boxes for the fittings in, on and around a house. The rules are
 * reached through the table `All`: a rule reads its settings from `c.Fields`, works out positions
 * from the plan and openings, and returns a list whose order is the order the player builds in, so
 * moving an `Add` changes the game and not just the code. Windows, doors, steps and the ladder
 * place their pieces relative to a wall through `SideFrame`, while the chimney, fence and
 * furniture use plan coordinates centred on the house. The rules here keep no state between calls
 * and neither read nor set `c.House`. Where a second material is optional, `c.Slot` falls back to
 * the last one the element has.
 */
using System.Numerics;

namespace HouseMiner.Game;

// The rules for what fills and surrounds the walls: windows, doors, steps, ladder, chimney, fence and furniture.
internal static partial class ShapeRules
{
    /// <summary>Openings of a kind, lower storeys first, then round the house as the walls go up.</summary>
    private static IEnumerable<Opening> OpeningsOf(ShapeContext c, OpeningKind kind) =>
        c.Openings.Where(o => o.Kind == kind)
            .OrderBy(o => o.Bottom)
            .ThenBy(o => Array.IndexOf(SidesInBuildingOrder, o.Side))
            .ThenBy(o => o.Offset);

    /// <summary>
    /// A frame in every window opening with a grid of panes: sill, jambs and mullions, then the panes row by
    /// row with a bar over each row, then the head; shutters last when asked for. Material 0 is the frame,
    /// material 1 the glass.
    /// </summary>
    private static List<PieceLayout> Windows(ShapeContext c)
    {
        var f = c.Fields;
        // The width is shared by sill, jambs and head, and the inner bars scale with it, so one
        // number sets the weight of the whole window.
        var frameWidth = f.Number("frameWidth", 0.03f, 0.3f, 0.08f);
        var across = f.Int("panesAcross", 1, 4, 2);
        var up = f.Int("panesUp", 1, 4, 2);
        var shutters = f.Flag("shutters", false);

        var pieces = new List<PieceLayout>();
        foreach (var o in OpeningsOf(c, OpeningKind.Window))
        {
            var frame = SideFrame.Of(c.Plan, o.Side);
            // Openings are measured from the top of the base, as the wall courses are, so the base
            // height is added to get a height above the ground.
            var bottom = c.Plan.BaseHeight + o.Bottom;
            var depth = frame.Thickness * 0.5f;
            var fw = frameWidth;
            var bar = fw * 0.6f;
            // The sill runs from 0.3 of the wall's thickness inside the middle to 0.8 outside it.
            // The outer face lies at 0.5, so the sill juts out 0.3 of a thickness. It is also a
            // frame width longer than the opening at both ends.
            pieces.Add(frame.Place("Sill", PieceShape.Box, o.Offset, bottom + fw / 2, frame.Thickness * 0.25f,
                new(o.Width + 2 * fw, fw, frame.Thickness * 1.1f)));
            // The jambs are two frame widths shorter than the opening and centred in it, so they
            // stand on the sill and stop under the head without overlapping either.
            foreach (var a in new[] { o.From + fw / 2, o.To - fw / 2 })
                pieces.Add(frame.Place("Jamb", PieceShape.Box, a, bottom + o.Height / 2, 0, new(fw, o.Height - 2 * fw, depth)));

            var innerFrom = o.From + fw;
            var innerWidth = o.Width - 2 * fw;
            var innerBottom = bottom + fw;
            var innerHeight = o.Height - 2 * fw;
            // The panes and the bars between them exactly fill the space inside the frame. With an
            // opening 1 wide, a frame of 0.08 and two panes across, the inside is 0.84, the bar
            // 0.048 and a pane (0.84 - 0.048) / 2 = 0.396.
            var cellWidth = (innerWidth - (across - 1) * bar) / across;
            var cellHeight = (innerHeight - (up - 1) * bar) / up;
            // Starting at 1 gives one mullion fewer than there are panes, and none for a single
            // pane. A step of pane plus bar ends on the bar's far edge, so half a bar is taken off
            // to reach its middle: 0.396 + 0.048 - 0.024 = 0.42, the centre of the 0.84 above.
            for (var i = 1; i < across; i++)
                pieces.Add(frame.Place("Mullion", PieceShape.Box, innerFrom + i * (cellWidth + bar) - bar / 2,
                    innerBottom + innerHeight / 2, 0, new(bar, innerHeight, depth * 0.8f)));
            for (var row = 0; row < up; row++)
            {
                var y = innerBottom + row * (cellHeight + bar);
                // The glass uses material 1 directly and not through `Slot`, which holds because
                // the table entry for windows demands exactly two materials.
                for (var col = 0; col < across; col++)
                    pieces.Add(frame.Place("Pane", PieceShape.Box, innerFrom + col * (cellWidth + bar) + cellWidth / 2,
                        y + cellHeight / 2, 0, new(cellWidth, cellHeight, 0.02f), 1));
                // The top row gets no bar, because the head closes it.
                if (row < up - 1)
                    pieces.Add(frame.Place("Transom", PieceShape.Box, o.Offset, y + cellHeight + bar / 2, 0,
                        new(innerWidth, bar, depth * 0.8f)));
            }
            // The head is deeper than the jambs and reaches half a frame width past the opening on
            // both sides.
            pieces.Add(frame.Place("Head", PieceShape.Box, o.Offset, bottom + o.Height - fw / 2, 0, new(o.Width + fw, fw, depth * 1.2f)));
            // A shutter is half the opening wide, so a pair would just cover it. Its inner edge
            // stays 0.04 clear of the opening, and being 0.04 thick and centred 0.02 beyond the
            // outer face, it lies flat against the wall.
            if (shutters)
                foreach (var a in new[] { o.From - o.Width / 4 - 0.04f, o.To + o.Width / 4 + 0.04f })
                    pieces.Add(frame.Place("Shutter", PieceShape.Box, a, bottom + o.Height / 2, frame.Thickness / 2 + 0.02f,
                        new(o.Width / 2, o.Height - 0.04f, 0.04f)));
        }
        return pieces;
    }

    /// <summary>
    /// A frame and a door of upright planks in every door opening: jambs, planks left to right, the
    /// battens across them, the handle (in the second material when given), and the head last.
    /// </summary>
    private static List<PieceLayout> Doors(ShapeContext c)
    {
        var f = c.Fields;
        var frameWidth = f.Number("frameWidth", 0.04f, 0.3f, 0.1f);
        var leaves = f.Int("leaves", 1, 2, 1);
        var planks = f.Int("planks", 2, 10, 5);

        var pieces = new List<PieceLayout>();
        foreach (var o in OpeningsOf(c, OpeningKind.Door))
        {
            var frame = SideFrame.Of(c.Plan, o.Side);
            var bottom = c.Plan.BaseHeight + o.Bottom;
            var fw = frameWidth;
            var depth = frame.Thickness * 0.6f;
            // Unlike a window's, these jambs run the full height of the opening. The head overlaps
            // their tops and is deeper, so it stands proud of them there.
            foreach (var a in new[] { o.From + fw / 2, o.To - fw / 2 })
                pieces.Add(frame.Place("Jamb", PieceShape.Box, a, bottom + o.Height / 2, 0, new(fw, o.Height, depth)));

            var leafWidth = (o.Width - 2 * fw) / leaves;
            // The leaf is shorter than the space under the head by 0.02, which `leafY` splits into
            // a gap of 0.01 below and 0.01 above.
            var leafHeight = o.Height - fw - 0.02f;
            // The plank count is per leaf, so a pair with 5 has ten planks. For an opening 1 wide
            // with a frame of 0.1 and one leaf, a plank's share is 0.8 / 5 = 0.16, of which 0.012
            // is left as the visible joint.
            var plankWidth = leafWidth / planks;
            var leafY = bottom + 0.01f + leafHeight / 2;
            for (var leaf = 0; leaf < leaves; leaf++)
                for (var p = 0; p < planks; p++)
                    pieces.Add(frame.Place("Plank", PieceShape.Box, o.From + fw + leaf * leafWidth + (p + 0.5f) * plankWidth,
                        leafY, 0, new(plankWidth - 0.012f, leafHeight, 0.05f)));
            // Both leaves get their low batten before either gets its high one. The planks reach
            // 0.025 out from the middle of the wall, and a batten 0.03 thick centred at 0.04
            // starts right there, so it rests on their face.
            foreach (var height in new[] { 0.22f, 0.78f })
                for (var leaf = 0; leaf < leaves; leaf++)
                    pieces.Add(frame.Place("Batten", PieceShape.Box, o.From + fw + (leaf + 0.5f) * leafWidth,
                        bottom + height * leafHeight, 0.04f, new(leafWidth - 0.08f, 0.12f, 0.03f)));
            for (var leaf = 0; leaf < leaves; leaf++)
            {
                // The handle sits by the edge that opens: the middle of a pair, else the right-hand side.
                var edge = leaves == 2 ? (leaf == 0 ? o.Offset - 0.1f : o.Offset + 0.1f) : o.To - fw - 0.12f;
                // With only one material given, `Slot(1)` comes down to 0 and the handle is made
                // of the same stuff as the planks.
                pieces.Add(frame.Place("Handle", PieceShape.Box, edge, bottom + leafHeight * 0.48f, 0.07f,
                    new(0.05f, 0.16f, 0.05f), c.Slot(1)));
            }
            pieces.Add(frame.Place("Head", PieceShape.Box, o.Offset, bottom + o.Height - fw / 2, 0, new(o.Width, fw, depth * 1.2f)));
        }
        return pieces;
    }

    /// <summary>
    /// Steps up to every door on the ground, the lowest and outermost first, then a landing before the
    /// door. Each step is a solid block from the ground, split into stones across its width.
    /// </summary>
    private static List<PieceLayout> Steps(ShapeContext c)
    {
        var f = c.Fields;
        var count = f.Int("steps", 1, 10);
        var tread = f.Number("tread", 0.15f, 0.8f, 0.3f);
        var blocks = f.Int("blocks", 1, 10, 3);
        var extraWidth = f.Number("extraWidth", 0, 1.5f, 0.2f);
        var landing = f.Number("landing", 0, 2.5f, 0);
        var landingRows = f.Int("landingRows", 1, 8, 1);

        var plan = c.Plan;
        // An opening's bottom is counted from the top of the base, so exactly 0 means the door
        // stands at base level. Doors on upper storeys are passed over.
        var doors = OpeningsOf(c, OpeningKind.Door).Where(o => o.Bottom == 0).ToList();
        // An element that would come out with no pieces is refused with a message.
        if (doors.Count == 0) throw f.FailHere("the house has no door on the ground for the steps to lead up to");
        var pieces = new List<PieceLayout>();
        foreach (var o in doors)
        {
            var frame = SideFrame.Of(plan, o.Side);
            // The extra width is added on both sides of the door, not shared between them.
            var width = o.Width + 2 * extraWidth;
            var block = width / blocks;
            // Distances outward from the wall's outer face.
            var face = frame.Thickness / 2;
            // Lays one row of stones across the steps, between two distances from the outer face.
            // Centring a stone at half its height makes it reach down to the ground. Taking 0.02
            // off both its width and its depth leaves seams between neighbours and between rows.
            void Row(string label, float outFrom, float outTo, float height)
            {
                for (var b = 0; b < blocks; b++)
                    pieces.Add(frame.Place(label, PieceShape.Box, o.Offset - width / 2 + (b + 0.5f) * block, height / 2,
                        face + (outFrom + outTo) / 2, new(block - 0.02f, height, outTo - outFrom - 0.02f)));
            }
            // The climb is divided by one more than the step count, because the last rise is from
            // the top step onto the landing or the doorway. With a base of 0.4, three steps and a
            // tread of 0.3 without a landing, the steps end 0.9, 0.6 and 0.3 from the wall and are
            // 0.1, 0.2 and 0.3 high.
            for (var step = 0; step < count; step++)
            {
                var outer = landing + (count - step) * tread;
                Row("Step", outer - tread, outer, plan.BaseHeight * (step + 1) / (count + 1));
            }
            var rowDepth = landing / landingRows;
            // Without a landing the rows would have no depth, and less than none once the seam is
            // taken off, so they are skipped. The rows count down to keep building from the
            // outside in, as the steps do.
            if (landing > 0)
                for (var row = landingRows - 1; row >= 0; row--)
                    Row("Landing", row * rowDepth, (row + 1) * rowDepth, plan.BaseHeight);
        }
        return pieces;
    }

    /// <summary>
    /// A ladder leaning on a wall from outside: from the foot up, the two rails a rung apart and then the
    /// rung on top of them.
    /// </summary>
    private static List<PieceLayout> Ladder(ShapeContext c)
    {
        var f = c.Fields;
        var side = ParseSide(f, f.Choice("wall", "front", "back", "left", "right"));
        var offset = f.Number("offset", -5, 5);
        var height = f.Number("height", 1, MaxHeight);
        var lean = f.Number("lean", 0, 2.5f, 0.6f);
        var width = f.Number("width", 0.3f, 1.2f, 0.5f);
        var spacing = f.Number("rungSpacing", 0.15f, 0.6f, 0.3f);

        var frame = SideFrame.Of(c.Plan, side);
        // Distances in the frame start at the middle of the wall, so half the thickness reaches
        // the outer face and 0.06 more keeps the rails off it.
        var standOff = frame.Thickness / 2 + 0.06f;
        // Only the foot is moved out by the lean; the head stays close to the wall. The foot is at
        // ground level, not on top of the base.
        var foot = frame.Point(offset, 0, standOff + lean);
        var head = frame.Point(offset, height, standOff);
        var rail = head - foot;
        // Rounding down makes the real spacing at least the one asked for. A height of 3 and a
        // lean of 0.6 give a rail of about 3.06, and with a spacing of 0.3 that is 10 rungs about
        // 0.306 apart, so the segments end exactly at the head.
        var rungs = Math.Max(1, (int)(rail.Length() / spacing));
        var stepAlong = rail / rungs;
        // The rail boxes are long in their own y, so this one turn tips them along the slope. It
        // serves both rails because they are parallel.
        var turn = YOnto(rail);
        var pieces = new List<PieceLayout>();
        for (var i = 0; i < rungs; i++)
        {
            var segmentMiddle = foot + stepAlong * (i + 0.5f);
            // The segments are 0.005 longer than their share, so neighbours overlap slightly and
            // no crack shows between them.
            foreach (var s in new[] { -1f, 1f })
                pieces.Add(new("Rail", PieceShape.Box, segmentMiddle + frame.Along * s * width / 2,
                    new(0.07f, stepAlong.Length() + 0.005f, 0.05f), turn));
            // A rung is level and long in its own x, so it takes the wall's direction and not the
            // rail's tilt. It sits a tenth of a step below the end of its segment, which keeps the
            // topmost one below the rail ends.
            var rungTurn = frame.RunsAlongX ? Quaternion.Identity : QuarterTurn;
            pieces.Add(new("Rung", PieceShape.Box, foot + stepAlong * (i + 1) - stepAlong * 0.1f,
                new(width, 0.04f, 0.04f), rungTurn));
        }
        return pieces;
    }

    /// <summary>
    /// Chimney stacks of four bricks a course round a flue, built together course by course, each with a
    /// cap on top (the second material, when given).
    /// </summary>
    private static List<PieceLayout> Chimney(ShapeContext c)
    {
        var f = c.Fields;
        var size = f.Number("size", 0.3f, 1.5f, 0.7f);
        var bottom = f.Number("bottom", 0, MaxHeight, 0);
        var top = f.Number("top", 0.5f, MaxHeight);
        var courseHeight = f.Number("courseHeight", 0.08f, 0.8f, 0.25f);
        // A stack's place on the ground is kept in a `Vector2`, whose Y therefore holds the plan's
        // z.
        var stacks = f.Array("stacks", 1, 4).Select((item, i) =>
        {
            var s = f.Item("stacks", i, item);
            var spot = new Vector2(s.Number("x", -5.5f, 5.5f), s.Number("z", -5.5f, 5.5f));
            s.RejectUnknown();
            return spot;
        }).ToList();
        // This also catches a top at or below the bottom, since the two ranges overlap, so the
        // height divided into courses below is positive.
        if (top <= bottom + courseHeight) throw f.FailHere("top must stand at least a course above bottom");

        // The count is rounded and the course height worked out again from it, so the bricks end
        // exactly at the top. From 0 to 3.1 with courses of 0.25 gives 12.4, so 12 courses of
        // about 0.258.
        var courses = Math.Max(1, (int)MathF.Round((top - bottom) / courseHeight));
        var h = (top - bottom) / courses;
        // The bricks' thickness follows the stack's size. A size of 0.7 gives 0.196, leaving a
        // flue 0.7 - 2 * 0.196 = 0.308 wide.
        var wall = size * 0.28f;
        var pieces = new List<PieceLayout>();
        // Courses are the outer loop, so several stacks rise together and none is finished before
        // the others.
        for (var course = 0; course < courses; course++)
            foreach (var spot in stacks)
            {
                var y = bottom + (course + 0.5f) * h;
                var centre = new Vector3(spot.X, y, spot.Y);
                // The long bricks change direction every course, so the corners are bonded.
                var longAlongX = course % 2 == 0;
                var longAxis = longAlongX ? Vector3.UnitX : Vector3.UnitZ;
                var shortAxis = longAlongX ? Vector3.UnitZ : Vector3.UnitX;
                var longTurn = longAlongX ? Quaternion.Identity : QuarterTurn;
                var shortTurn = longAlongX ? QuarterTurn : Quaternion.Identity;
                // The long pair spans the full size. Moving a brick out by half of size less
                // thickness puts its outer face on the outline of the stack.
                foreach (var s in new[] { -1f, 1f })
                    pieces.Add(new("Brick", PieceShape.Box, centre + shortAxis * s * (size - wall) / 2,
                        new(size - 0.015f, h - 0.015f, wall), longTurn));
                // The short pair fits between the long ones, so it loses two thicknesses as well
                // as the joint: 0.308 - 0.015 = 0.293 for a size of 0.7.
                foreach (var s in new[] { -1f, 1f })
                    pieces.Add(new("Brick", PieceShape.Box, centre + longAxis * s * (size - wall) / 2,
                        new(size - 2 * wall - 0.015f, h - 0.015f, wall), shortTurn));
            }
        // The caps wait until the courses of all the stacks are laid. A cap rests on the top,
        // closes the flue and sticks out 0.06 on every side.
        foreach (var spot in stacks)
            pieces.Add(new("Cap", PieceShape.Box, new(spot.X, top + 0.05f, spot.Y), new(size + 0.12f, 0.1f, size + 0.12f),
                Quaternion.Identity, c.Slot(1)));
        return pieces;
    }

    /// <summary>
    /// A fence round the plot, one section after another round the house from the gate: each section a
    /// post, then its rails from the bottom up (rails in the second material when given).
    /// </summary>
    private static List<PieceLayout> Fence(ShapeContext c)
    {
        var f = c.Fields;
        var width = f.Number("width", 2, 11);
        var depth = f.Number("depth", 2, 11);
        var spacing = f.Number("spacing", 0.5f, 4, 1.5f);
        var height = f.Number("height", 0.3f, 2, 1);
        var rails = f.Int("rails", 1, 4, 2);
        var gate = f.Number("gate", 0, 4, 0);
        var postSize = f.Number("postSize", 0.04f, 0.4f, 0.1f);
        // Both pieces of front beside the gate must be longer than one spacing. With a width of 6
        // and a spacing of 1.5 the gate has to be under 3.
        if (gate >= width - 2 * spacing) throw f.FailHere("the gate must leave some fence on both sides of it");

        // The outline as a chain of corners, from the right post of the gate (or the front right corner
        // when there is no gate) round to the left post of the gate.
        var hw = width / 2;
        var hd = depth / 2;
        // Corners are ground points with z in the Y of the `Vector2`, and the front is at positive
        // z. A gate gives six points and so five runs; without one the first corner is repeated at
        // the end, giving five points and four runs.
        var corners = new List<Vector2>();
        if (gate > 0) corners.Add(new(gate / 2, hd));
        corners.AddRange(new Vector2[] { new(hw, hd), new(hw, -hd), new(-hw, -hd), new(-hw, hd) });
        corners.Add(gate > 0 ? new(-gate / 2, hd) : new(hw, hd));

        var pieces = new List<PieceLayout>();
        var railSlot = c.Slot(1);
        for (var i = 0; i + 1 < corners.Count; i++)
        {
            var from = corners[i];
            var to = corners[i + 1];
            // Rounding up keeps sections close to the spacing or shorter: a run of 5 at 1.5 gives
            // 4 sections of 1.25. The 0.01 taken off stops a run that divides evenly from gaining
            // a section through float error, as when 4.5 / 1.5 comes out a hair over 3.
            var sections = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(from, to) / spacing - 0.01f));
            // The runs are parallel to x or z, so the larger difference tells which way the rails
            // must lie.
            var alongX = MathF.Abs(to.X - from.X) > MathF.Abs(to.Y - from.Y);
            for (var s = 0; s < sections; s++)
            {
                // A section places only the post at its start. The next section, or the first one
                // of the next run, supplies the post at its end, so corners don't get two.
                var a = Vector2.Lerp(from, to, (float)s / sections);
                var b = Vector2.Lerp(from, to, (float)(s + 1) / sections);
                pieces.Add(Post(a));
                var mid = (a + b) / 2;
                var length = Vector2.Distance(a, b);
                for (var r = 0; r < rails; r++)
                {
                    // Rails are spread from 30% to 85% of the height: two sit at 0.3 and 0.85,
                    // three add one at 0.575. A single rail takes that middle place by its own
                    // branch, since the division would be 0 / 0 and give NaN.
                    var y = height * (0.3f + 0.55f * (rails == 1 ? 0.5f : (float)r / (rails - 1)));
                    pieces.Add(new("Rail", PieceShape.Box, new(mid.X, y, mid.Y), new(length, 0.08f, 0.04f),
                        alongX ? Quaternion.Identity : QuarterTurn, railSlot));
                }
            }
        }
        // A closed ring already has its first post; a fence with a gate needs the gate's other post.
        if (gate > 0) pieces.Add(Post(corners[^1]));
        return pieces;

        // Posts stand on the ground and rise 0.06 above the fence's nominal height; half of that
        // goes into the centre to keep the foot at 0.
        PieceLayout Post(Vector2 at) =>
            new("Post", PieceShape.Box, new(at.X, height / 2 + 0.03f, at.Y), new(postSize, height + 0.06f, postSize), Quaternion.Identity);
    }

    /// <summary>
    /// Furniture on the floor, item by item as listed, each from its legs up. Material 0 is wood, material
    /// 1 (when given) the cloth, books and fittings.
    /// </summary>
    private static List<PieceLayout> Furniture(ShapeContext c)
    {
        var f = c.Fields;
        // These limits are applied to an item's centre, not to its outer edges.
        var (x0, x1, z0, z1) = Inside(c.Plan);
        var pieces = new List<PieceLayout>();
        var items = f.Array("items", 1, 40);
        for (var i = 0; i < items.Count; i++)
        {
            var item = f.Item("items", i, items[i]);
            // The permitted kinds are the keys of the table, so a new entry there can be used at
            // once, and the lookup below finds whatever passes this check.
            var kind = item.Choice("kind", FurnitureKinds.Keys.ToArray());
            var x = item.Number("x", x0, x1);
            var z = item.Number("z", z0, z1);
            var turnDegrees = item.Number("turn", -360, 360, 0);
            item.RejectUnknown();
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathF.PI / 180);
            var origin = new Vector3(x, c.Plan.FloorTop, z);
            // A part's centre is turned round the item's own origin before it is moved to its
            // spot; the other way round it would swing about the middle of the house. Turned by 90
            // degrees, a chair's back at z -0.21 lands at x -0.21. The rotation is replaced, not
            // combined, which works because `Part` leaves parts unturned. Going through `Slot`
            // makes the cloth parts wood when there is only one material.
            foreach (var part in FurnitureKinds[kind]())
                pieces.Add(part with
                {
                    Center = origin + Vector3.Transform(part.Center, turn),
                    Rotation = turn,
                    Material = c.Slot(part.Material),
                });
        }
        return pieces;
    }

    /// <summary>
    /// The four names must match the list given to `Choice` in `Ladder`; a name added only there
    /// ends in the failure below.
    /// </summary>
    private static WallSide ParseSide(CatalogueFields f, string text) => text switch
    {
        "front" => WallSide.Front,
        "back" => WallSide.Back,
        "left" => WallSide.Left,
        "right" => WallSide.Right,
        _ => throw f.Fail($"unknown wall side \"{text}\""),
    };

    /// <summary>The parts of each piece of furniture in its own space, standing on y = 0, facing +z, bottom up.</summary>
    private static readonly Dictionary<string, Func<List<PieceLayout>>> FurnitureKinds = new()
    {
        ["table"] = () => Legs(1.0f, 0.65f, 0.72f, 0.06f).Append(Part("Top", 0, 0.75f, 0, 1.15f, 0.06f, 0.8f)).ToList(),
        ["chair"] = () => Legs(0.38f, 0.38f, 0.45f, 0.045f)
            .Append(Part("Seat", 0, 0.47f, 0, 0.46f, 0.05f, 0.46f))
            .Append(Part("Back", 0, 0.78f, -0.21f, 0.46f, 0.55f, 0.04f)).ToList(),
        ["bed"] = () => Legs(0.9f, 1.9f, 0.2f, 0.08f)
            .Append(Part("Frame", 0, 0.25f, 0, 1.0f, 0.12f, 2.0f))
            .Append(Part("Mattress", 0, 0.38f, 0.03f, 0.94f, 0.16f, 1.9f, 1))
            .Append(Part("Pillow", 0, 0.5f, -0.72f, 0.6f, 0.1f, 0.35f, 1))
            .Append(Part("Headboard", 0, 0.55f, -1.0f, 1.0f, 0.9f, 0.06f)).ToList(),
        ["bookshelf"] = () => new List<PieceLayout>
        {
            Part("Side", -0.48f, 0.95f, 0, 0.04f, 1.9f, 0.35f),
            Part("Side", 0.48f, 0.95f, 0, 0.04f, 1.9f, 0.35f),
            Part("Back", 0, 0.95f, -0.16f, 0.92f, 1.9f, 0.03f),
            Part("Shelf", 0, 0.05f, 0, 0.92f, 0.04f, 0.33f),
            Part("Books", -0.1f, 0.22f, 0.01f, 0.6f, 0.3f, 0.26f, 1),
            Part("Shelf", 0, 0.55f, 0, 0.92f, 0.04f, 0.33f),
            Part("Books", 0.12f, 0.72f, 0.01f, 0.55f, 0.3f, 0.26f, 1),
            Part("Shelf", 0, 1.05f, 0, 0.92f, 0.04f, 0.33f),
            Part("Books", -0.05f, 1.22f, 0.01f, 0.7f, 0.3f, 0.26f, 1),
            Part("Shelf", 0, 1.88f, 0, 0.96f, 0.04f, 0.36f),
        },
        ["stove"] = () => new List<PieceLayout>
        {
            Part("Stove", 0, 0.4f, 0, 0.7f, 0.8f, 0.6f, 1),
            Part("Hotplate", 0, 0.83f, 0, 0.74f, 0.06f, 0.64f),
            Part("Pipe", 0, 1.3f, -0.15f, 0.16f, 0.9f, 0.16f, 1),
            Part("Pipe", 0, 2.1f, -0.15f, 0.16f, 0.7f, 0.16f, 1),
        },
        ["rug"] = () => new List<PieceLayout> { Part("Rug", 0, 0.01f, 0, 1.8f, 0.02f, 1.2f, 1) },
        ["bench"] = () => new List<PieceLayout>
        {
            Part("Leg", -0.6f, 0.2f, 0, 0.06f, 0.4f, 0.3f),
            Part("Leg", 0.6f, 0.2f, 0, 0.06f, 0.4f, 0.3f),
            Part("Seat", 0, 0.43f, 0, 1.5f, 0.06f, 0.36f),
        },
        ["cupboard"] = () => new List<PieceLayout>
        {
            Part("Body", 0, 0.9f, 0, 1.0f, 1.8f, 0.5f),
            Part("Door", -0.245f, 0.9f, 0.26f, 0.47f, 1.7f, 0.03f, 1),
            Part("Door", 0.245f, 0.9f, 0.26f, 0.47f, 1.7f, 0.03f, 1),
            Part("Top", 0, 1.83f, 0, 1.08f, 0.06f, 0.56f),
        },
        ["sofa"] = () => new List<PieceLayout>
        {
            Part("Base", 0, 0.2f, 0, 1.8f, 0.3f, 0.8f),
            Part("Cushion", -0.42f, 0.42f, 0.05f, 0.8f, 0.14f, 0.66f, 1),
            Part("Cushion", 0.42f, 0.42f, 0.05f, 0.8f, 0.14f, 0.66f, 1),
            Part("Arm", -0.85f, 0.45f, 0, 0.14f, 0.5f, 0.8f),
            Part("Arm", 0.85f, 0.45f, 0, 0.14f, 0.5f, 0.8f),
            Part("Back", 0, 0.7f, -0.32f, 1.8f, 0.7f, 0.16f, 1),
        },
        ["lamp"] = () => new List<PieceLayout>
        {
            Part("Foot", 0, 0.02f, 0, 0.3f, 0.04f, 0.3f),
            Part("Pole", 0, 0.75f, 0, 0.04f, 1.45f, 0.04f),
            Part("Shade", 0, 1.5f, 0, 0.4f, 0.3f, 0.4f, 1),
        },
        ["fireplace"] = () => new List<PieceLayout>
        {
            Part("Hearth", 0, 0.04f, 0.15f, 1.6f, 0.08f, 0.8f),
            Part("Jamb", -0.6f, 0.55f, 0, 0.3f, 1.0f, 0.5f),
            Part("Jamb", 0.6f, 0.55f, 0, 0.3f, 1.0f, 0.5f),
            Part("Back", 0, 0.55f, -0.2f, 0.9f, 1.0f, 0.1f, 1),
            Part("Mantel", 0, 1.1f, 0.03f, 1.7f, 0.1f, 0.6f),
        },
    };

    /// <summary>
    /// The spans are measured between the centres of the legs, not their outer edges: the table's
    /// 1.0 by 0.65 puts them at x ±0.5 and z ±0.325. The back pair comes first. Legs are produced
    /// as the sequence is read, so the `ToList` in the table entries is what makes them a list.
    /// </summary>
    private static IEnumerable<PieceLayout> Legs(float spanX, float spanZ, float height, float thickness)
    {
        foreach (var (sx, sz) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            yield return Part("Leg", sx * spanX / 2, height / 2, sz * spanZ / 2, thickness, height, thickness);
    }

    /// <summary>
    /// The position is the centre of the box and the size its full extent, so a part touching the
    /// floor needs y at half its height, as the rug has with 0.01 for a thickness of 0.02. Parts
    /// stay unturned here because `Furniture` overwrites the rotation.
    /// </summary>
    private static PieceLayout Part(string label, float x, float y, float z, float sx, float sy, float sz, int material = 0) =>
        new(label, PieceShape.Box, new(x, y, z), new(sx, sy, sz), Quaternion.Identity, material);
}
