/*
 * Draws small 3D scenes in a real window and judges the result by the colours of chosen pixels.
 * ViewWindow is the class fixture: the first test to call Open starts the virtual display and the
 * window, later tests reuse them, and Dispose ends both. A test opens the window, builds a fresh
 * Stage of scene and orbit camera, and creates its own ViewRenderer. Stage.Project turns world
 * points into window points, Frame draws once and reads the colours there, and Reddish or Bluish
 * classify them. The window must be open before anything is drawn, since raylib needs its OpenGL
 * context.
 */
using System.Numerics;
using HouseMiner.Engine;
using Raylib_cs;
using EngineMaterial = HouseMiner.Engine.Material;
using EngineMesh = HouseMiner.Engine.Mesh;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop.Tests;

/// <summary>One window on a private virtual screen for all the 3D view's tests, opened by the first of them.</summary>
public sealed class ViewWindow : IDisposable
{
    /// <summary>
    /// Width and height are equal, so the view fills a square and Project can use an aspect ratio
    /// of 1.
    /// </summary>
    public const int Size = 400;
    /// <summary>
    /// Null until Open has started a display, so it also tells Open and Dispose whether there is
    /// anything to reuse or close.
    /// </summary>
    private VirtualDisplay? display;

    /// <summary>
    /// Repeated calls return at once, so a test can call this first without knowing whether another
    /// ran before it. The display variables must be exported before InitWindow, because that is
    /// when the windowing library looks up which display to connect to.
    /// </summary>
    public void Open()
    {
        if (display != null) return;
        display = VirtualDisplay.Start();
        display.ExportToThisProcess();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Size, Size, "view renderer test");
        Assert.True(Raylib.IsWindowReady(), "no window on the virtual screen");
    }

    /// <summary>
    /// Does nothing when no test opened the window, as when they were skipped. Otherwise the window
    /// closes first, while the X server it is connected to still runs.
    /// </summary>
    public void Dispose()
    {
        if (display == null) return;
        Raylib.CloseWindow();
        display.Dispose();
    }
}

/// <summary>
/// The 3D view drawn for real (software OpenGL on a virtual screen) and read back pixel by pixel: where
/// meshes land, which renderers count, how big meshes and unused meshes are handled, and that steady
/// frames allocate nothing.
/// </summary>
public sealed class ViewRendererTests(ViewWindow window) : IClassFixture<ViewWindow>
{
    private static readonly EngineRect Full = new(0, 0, ViewWindow.Size, ViewWindow.Size);

    /// <summary>A scene with an orbit camera looking at the origin from its default angle.</summary>
    private sealed class Stage
    {
        public readonly Scene Scene = new(3);
        public readonly OrbitCamera Camera;
        public readonly SceneObject Center;

        /// <summary>The box every piece of this scene shares.</summary>
        public readonly EngineMesh UnitBox = BoxMesh();

        public Stage()
        {
            Scene.AmbientColor = new Rgba(0.5f, 0.5f, 0.5f);
            Center = Scene.CreateObject("Center");
            Camera = Scene.CreateObject("Camera").AddComponent<OrbitCamera>();
            Camera.Distance = 12;
            Camera.LookHeight = 1;
            Scene.Start();
            Camera.Focus(Center, null);
        }

        /// <summary>
        /// The position is local to the parent: a box at (2, 1, 0) under a parent at (1, 0, 0)
        /// stands at (3, 1, 0) in the world. Boxes of one stage share UnitBox but get a material of
        /// their own, so recolouring one leaves the others alone.
        /// </summary>
        public MeshRenderer Box(Vector3 at, Rgba color, float size = 1.5f, SceneObject? parent = null)
        {
            var obj = Scene.CreateObject("Box", parent);
            obj.Transform.LocalPosition = at;
            obj.Transform.LocalScale = new Vector3(size);
            obj.AddComponent<MeshFilter>().SharedMesh = UnitBox;
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.SharedMaterials = [new EngineMaterial("Paint", color)];
            return renderer;
        }

        /// <summary>Where a world point appears in the window, by the camera's own look-at and field of view.</summary>
        public Vector2 Project(Vector3 world, ViewRenderer renderer)
        {
            var view = Matrix4x4.CreateLookAt(Camera.Position, Camera.Target, Vector3.UnitY);
            // The near and far distances only affect depth, not where a point lands in x and y.
            // The field of view comes from the renderer in degrees and has to be turned into
            // radians.
            var projection = Matrix4x4.CreatePerspectiveFieldOfView(renderer.FieldOfView * MathF.PI / 180f, 1f, 0.2f, 1000f);
            var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
            // Dividing by W gives -1 to 1 across the view. Y is turned over because window rows
            // count downwards: ratios of 0.5 and 0.5 land at x = 300, y = 100 in the 400 pixel
            // window. The point must lie in front of the camera for this to hold.
            return new Vector2((clip.X / clip.W + 1) / 2 * ViewWindow.Size, (1 - clip.Y / clip.W) / 2 * ViewWindow.Size);
        }
    }

    /// <summary>Draws one frame and returns the colours at the given window points.</summary>
    private static Color[] Frame(Stage stage, ViewRenderer renderer, params Vector2[] points) => Frame(stage, renderer, ViewHold.None, points);

    /// <summary>
    /// Points must lie inside the window, and their fractions are cut off to reach a pixel. Without
    /// points the frame is drawn but not read back, and the empty arrays are shared ones, which
    /// lets the allocation test call this without counting memory of its own.
    /// </summary>
    private static Color[] Frame(Stage stage, ViewRenderer renderer, ViewHold hold, params Vector2[] points)
    {
        var colors = points.Length == 0 ? [] : new Color[points.Length];
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        renderer.Draw(stage.Scene, Full, 1f, Vector2.Zero, hold);
        if (points.Length > 0)
        {
            // Read before EndDrawing, which swaps the buffers, after which the drawn picture can
            // no longer be relied on to be there.
            var image = Raylib.LoadImageFromScreen();
            for (var i = 0; i < points.Length; i++) colors[i] = Raylib.GetImageColor(image, (int)points[i].X, (int)points[i].Y);
            // The image's pixels are native memory that the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
        Raylib.EndDrawing();
        return colors;
    }

    /// <summary>
    /// Compares channels with each other instead of with an exact colour, so shading may darken a
    /// face: (120, 50, 40) passes, while a grey of (120, 120, 120) fails.
    /// </summary>
    private static bool Reddish(Color c) => c.R > 90 && c.R > 2 * c.G && c.R > 2 * c.B;
    /// <summary>
    /// Green gets a looser limit than red: (40, 60, 230) passes, as 230 exceeds both 2 × 40 and 1.5
    /// × 60.
    /// </summary>
    private static bool Bluish(Color c) => c.B > 90 && c.B > 2 * c.R && c.B > 1.5 * c.G;

    [XvfbFact]
    public void A_mesh_is_drawn_at_its_objects_world_place_as_the_orbit_camera_sees_it()
    {
        window.Open();
        var stage = new Stage();
        var parent = stage.Scene.CreateObject("Row");
        parent.Transform.LocalPosition = new Vector3(1, 0, 0);
        stage.Box(new Vector3(2, 1, 0), new Rgba(0.9f, 0.1f, 0.1f), parent: parent);
        using var renderer = new ViewRenderer();

        var at = stage.Project(new Vector3(3, 1, 0), renderer);
        // The same point with x negated, so a picture flipped left to right fails instead of
        // passing by luck.
        var mirrored = stage.Project(new Vector3(-3, 1, 0), renderer);
        var colors = Frame(stage, renderer, at, mirrored);

        Assert.True(Reddish(colors[0]), $"at {at} the box should be red, found {colors[0]}");
        Assert.False(Reddish(colors[1]), $"at {mirrored} nothing red should be drawn, found {colors[1]}");
        Assert.Equal(2, renderer.DrawCalls); // the box and the lawn
    }

    [XvfbFact]
    public void A_kept_picture_shows_what_a_fresh_drawing_would_and_is_drawn_again_only_when_the_view_changes()
    {
        window.Open();
        var stage = new Stage();
        var box = stage.Box(new Vector3(-3, 1, 0), new Rgba(0.9f, 0.1f, 0.1f));
        using var renderer = new ViewRenderer { KeepPicture = true };
        var left = stage.Project(new Vector3(-3, 1, 0), renderer);
        var right = stage.Project(new Vector3(3, 1, 0), renderer);

        // The first frame draws straight into the window, the second keeps the resting view, the third only shows it.
        var redrawn = new List<bool>();
        Color[] colors = [];
        for (var i = 0; i < 3; i++)
        {
            colors = Frame(stage, renderer, left, right);
            redrawn.Add(renderer.Redrawn);
            Assert.True(Reddish(colors[0]) && !Reddish(colors[1]), $"frame {i}: the box belongs at the left only, found {colors[0]} and {colors[1]}");
        }
        Assert.Equal([true, true, false], redrawn);
        Assert.NotNull(renderer.Picture);

        // A move is drawn at once.
        box.Owner.Transform.LocalPosition = new Vector3(3, 1, 0);
        colors = Frame(stage, renderer, left, right);
        Assert.True(renderer.Redrawn);
        Assert.True(!Reddish(colors[0]) && Reddish(colors[1]), $"the moved box belongs at the right only, found {colors[0]} and {colors[1]}");

        // Held still (under a panel), the view shows the picture it kept whatever changed since.
        Frame(stage, renderer, right);
        // The frame just before this was the second one of the unchanged view, the one that keeps
        // the picture. What is held therefore shows the red box at the right, and the new blue can
        // only appear once the view is drawn again.
        box.SharedMaterials = [new EngineMaterial("Paint", new Rgba(0.1f, 0.1f, 0.9f))];
        colors = Frame(stage, renderer, ViewHold.Still, right);
        Assert.False(renderer.Redrawn);
        Assert.True(Reddish(colors[0]), $"held still, the box keeps its kept colour, found {colors[0]}");
        colors = Frame(stage, renderer, right);
        Assert.True(renderer.Redrawn);
        Assert.True(Bluish(colors[0]), $"let go, the repainted box shows, found {colors[0]}");

        // Another size is another picture.
        Raylib.BeginDrawing();
        // Calls Draw directly because Frame always passes the full rectangle. Only the width
        // differs from the last frame, so the redraw must come from the size.
        renderer.Draw(stage.Scene, new EngineRect(0, 0, ViewWindow.Size / 2, ViewWindow.Size), 1f, Vector2.Zero);
        Raylib.EndDrawing();
        Assert.True(renderer.Redrawn);
    }

    [XvfbFact]
    public void Only_enabled_renderers_of_objects_active_in_the_hierarchy_are_drawn()
    {
        window.Open();
        var stage = new Stage();
        var shown = stage.Box(new Vector3(-3, 1, 0), new Rgba(0.9f, 0.1f, 0.1f));
        var off = stage.Box(new Vector3(0, 1, 0), new Rgba(0.9f, 0.1f, 0.1f));
        // The two hidden boxes differ in cause: this one has its own renderer switched off, the
        // other is untouched itself but sits under an inactive parent.
        off.Enabled = false;
        var hiddenRow = stage.Scene.CreateObject("Hidden");
        hiddenRow.SetActive(false);
        stage.Box(new Vector3(3, 1, 0), new Rgba(0.9f, 0.1f, 0.1f), parent: hiddenRow);
        using var renderer = new ViewRenderer();

        var colors = Frame(stage, renderer,
            stage.Project(shown.Owner.Transform.WorldPosition, renderer),
            stage.Project(new Vector3(0, 1, 0), renderer),
            stage.Project(new Vector3(3, 1, 0), renderer));

        Assert.True(Reddish(colors[0]), $"the enabled box is missing: {colors[0]}");
        Assert.False(Reddish(colors[1]), $"a disabled renderer was drawn: {colors[1]}");
        Assert.False(Reddish(colors[2]), $"an inactive object was drawn: {colors[2]}");
        // One box and the lawn. The count also catches a hidden box that was submitted but did not
        // show at the sampled pixel.
        Assert.Equal(2, renderer.DrawCalls);
    }

    [XvfbFact]
    public void A_mesh_with_more_corners_than_sixteen_bit_indices_reach_is_drawn_whole()
    {
        window.Open();
        var stage = new Stage();
        // A flat square of 2 × 160 × 160 small triangles facing the camera: 102,400 corners in one mesh.
        var big = Grid(160, new Color32(40, 60, 230));
        // Keeps the test meaningful: if the limit were raised above this mesh's size, it would
        // fail here instead of passing without trying a big mesh.
        Assert.True(big.VertexCount > ViewRenderer.MaxIndexedVertices);
        var obj = stage.Scene.CreateObject("Big");
        obj.AddComponent<MeshFilter>().SharedMesh = big;
        // A white material leaves the vertex colours as they are, so the blue looked for below
        // comes from the mesh itself.
        obj.AddComponent<MeshRenderer>().SharedMaterials = [new EngineMaterial("White", Rgba.White)];
        // Square of side 4 in the plane facing the camera, centred on the orbit target.
        var toCamera = Vector3.Normalize(stage.Camera.Position - stage.Camera.Target);
        // Right, up and toCamera form a right-handed set of unit axes. This needs a camera that is
        // not straight above or below its target, where the cross product would be zero.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toCamera));
        var up = Vector3.Cross(toCamera, right);
        // System.Numerics multiplies row vectors, so the rows are where the mesh's x, y and z axes
        // end up. The grid's +z face thus turns to the camera.
        obj.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            right.X, right.Y, right.Z, 0, up.X, up.Y, up.Z, 0, toCamera.X, toCamera.Y, toCamera.Z, 0, 0, 0, 0, 1));
        // The square now reaches 2 from its centre. A probe 1.7 out along both axes falls near
        // cell 148 of 160 each way, whose corners are numbered around 143,000, far past 65,535.
        obj.Transform.LocalScale = new Vector3(4);
        var center = stage.Camera.Target + new Vector3(0, 1.8f, 0);  // clear of the lawn
        obj.Transform.LocalPosition = center;
        using var renderer = new ViewRenderer();

        // Corners near the last triangles as well as the first: with 16-bit indices the far part would be lost.
        var colors = Frame(stage, renderer,
            stage.Project(center + (right + up) * 1.7f, renderer),
            stage.Project(center - (right + up) * 1.7f, renderer),
            stage.Project(center, renderer));

        Assert.All(colors, c => Assert.True(Bluish(c), $"the big mesh is missing: {c}"));
    }

    [XvfbFact]
    public void A_mesh_left_undrawn_for_a_while_leaves_the_card_and_comes_back_when_shown()
    {
        window.Open();
        var stage = new Stage();
        var box = stage.Box(Vector3.Zero, new Rgba(0.9f, 0.1f, 0.1f));
        using var renderer = new ViewRenderer();
        var at = stage.Project(Vector3.Zero, renderer);

        Frame(stage, renderer);
        Assert.NotNull(stage.UnitBox.RenderCache);
        // Other meshes may be on the card too, so the later check looks for one fewer than now,
        // not for zero.
        var uploaded = renderer.UploadedMeshes;

        box.Owner.SetActive(false);
        // The 120 frames beyond UnusedFrames are slack, so the test does not depend on the exact
        // frame in which the mesh is released.
        for (var i = 0; i < ViewRenderer.UnusedFrames + 120; i++) Frame(stage, renderer);
        Assert.Null(stage.UnitBox.RenderCache);
        Assert.Equal(uploaded - 1, renderer.UploadedMeshes);

        box.Owner.SetActive(true);
        Assert.True(Reddish(Frame(stage, renderer, at)[0]), "the box did not come back");
        Assert.NotNull(stage.UnitBox.RenderCache);
    }

    [XvfbFact]
    public void Dust_of_a_world_particle_system_is_drawn_where_its_object_is()
    {
        window.Open();
        var stage = new Stage();
        var dust = stage.Scene.CreateObject("Dust");
        dust.Transform.LocalPosition = new Vector3(-2, 0, 0);
        var particles = dust.AddComponent<ParticleSystem>();
        particles.IsInterface = false;
        // The particle's position is relative to its object: (0, 1.5, 0) under an object at (-2,
        // 0, 0) is looked for at (-2, 1.5, 0).
        particles.SetParticles([new Particle { Position = new Vector3(0, 1.5f, 0), Size = 2f, Color = new Rgba(1, 0, 1), RemainingLifetime = 1, StartLifetime = 1 }], 1);
        using var renderer = new ViewRenderer();

        var colors = Frame(stage, renderer, stage.Project(new Vector3(-2, 1.5f, 0), renderer), stage.Project(new Vector3(2, 1.5f, 0), renderer));

        Assert.True(colors[0].R > 150 && colors[0].B > 150 && colors[0].G < 110, $"no dust at its place: {colors[0]}");
        Assert.False(colors[1].R > 150 && colors[1].B > 150 && colors[1].G < 110, $"dust where there is none: {colors[1]}");
    }

    [XvfbFact]
    public void Steady_frames_allocate_nothing()
    {
        window.Open();
        var stage = new Stage();
        // Makes 9 × 9 = 81 boxes with one shared mesh and a separate material each, red running
        // from 0.3 to 0.7 along x and blue from 0.7 down to 0.3 along z.
        for (var x = -4; x <= 4; x++)
            for (var z = -4; z <= 4; z++)
                stage.Box(new Vector3(x, 0.25f, z), new Rgba(0.5f + x * 0.05f, 0.5f, 0.5f - z * 0.05f), 0.5f);
        var dust = stage.Scene.CreateObject("Dust").AddComponent<ParticleSystem>();
        dust.IsInterface = false;
        dust.Settings = new ParticleSettings { Loop = true, Flat = false, RatePerSecond = 60, SpeedMin = 0.2f, SpeedMax = 1, SizeMin = 0.1f, SizeMax = 0.3f };
        dust.Play();
        stage.Camera.AutoRotate = true;
        using var renderer = new ViewRenderer();
        // One simulated second of warm-up, so that work done only at first, such as uploading
        // meshes or compiling methods, is not counted.
        for (var i = 0; i < 60; i++)
        {
            stage.Scene.Step(1f / 60);
            Frame(stage, renderer);
        }

        var allocated = 0L;
        for (var i = 0; i < 300; i++)
        {
            stage.Scene.Step(1f / 60);
            // The counter is read after the scene's step, so only drawing is measured, and only on
            // this thread. The total over 300 frames must be exactly zero, so even one small
            // allocation fails the test.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Frame(stage, renderer);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Without live particles the zero below would say nothing about drawing dust.
        Assert.True(dust.ParticleCount > 0);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// White corners let a box show its material's colour unchanged.
    /// </summary>
    private static EngineMesh BoxMesh() => EngineMesh.Box("Box", Color32.White);

    /// <summary>A unit square in the x-y plane facing +z, of n × n cells, two triangles each, every triangle with its own corners.</summary>
    private static EngineMesh Grid(int n, Color32 color)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        for (var i = 0; i < n; i++)
            for (var j = 0; j < n; j++)
            {
                // The cast avoids whole-number division, and subtracting 0.5 centres the square on
                // the origin: with n = 2 the cells span -0.5 to 0 and 0 to 0.5.
                float x0 = i / (float)n - 0.5f, x1 = (i + 1) / (float)n - 0.5f, y0 = j / (float)n - 0.5f, y1 = (j + 1) / (float)n - 0.5f;
                // Both triangles run counter-clockwise seen from +z, matching the normals given
                // below.
                foreach (var p in new[] { new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y0, 0), new Vector3(x1, y1, 0), new Vector3(x0, y1, 0) })
                {
                    // Taken before the corner is added, so it is that corner's own index. Indices
                    // simply count up and no corner is shared, giving 6 × n × n of them, or
                    // 153,600 for n = 160.
                    indices.Add(vertices.Count);
                    vertices.Add(p);
                }
            }
        return new EngineMesh("Grid", [.. vertices], Enumerable.Repeat(Vector3.UnitZ, vertices.Count).ToArray(),
            Enumerable.Repeat(color, vertices.Count).ToArray(), [.. indices]);
    }
}
