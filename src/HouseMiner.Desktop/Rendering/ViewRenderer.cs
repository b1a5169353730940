using System.Numerics;
using System.Runtime.CompilerServices;
using HouseMiner.Engine;
using Raylib_cs;
using EngineMesh = HouseMiner.Engine.Mesh;
using EngineRect = HouseMiner.Engine.Rect;
using GpuMeshData = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace HouseMiner.Desktop;

/// <summary>
/// Draws the 3D view of the scene into its rectangle of the window, under the user interface: the sky's
/// gradient above the horizon (below it the lawn covers everything, and the frame was cleared in the
/// colour of the haze, <see cref="HazeColor"/>), the lawn, every enabled mesh renderer of an active
/// object, then the dust of 3D particle systems. Meshes are opaque, so they are drawn without blending,
/// which a software renderer would otherwise do for every pixel.
/// Each engine mesh is uploaded to the graphics card once and drawn with one call; meshes that are no
/// longer drawn (combined meshes replaced by a newer bake, say) are freed after a while. Allocates
/// nothing per frame once every mesh is on the card.
/// With <see cref="KeepPicture"/> on, the view is drawn into a texture of its own and drawn again only
/// when what it shows changed (the camera, a mesh, where a mesh stands, a colour, the light, the size);
/// otherwise that picture is put on screen as it is. While the view moves from frame to frame it is
/// drawn straight into the window, as without a kept picture: the picture is made once it comes to rest. On a software renderer, which fills every pixel
/// with the processor, a still house then costs one copy of the picture instead of all its triangles.
/// </summary>
public sealed unsafe class ViewRenderer : IDisposable
{
    /// <summary>raylib's indices are 16-bit: bigger meshes go up as plain triangle lists.</summary>
    public const int MaxIndexedVertices = 65535;

    /// <summary>Frames a card mesh may go undrawn before it is freed.</summary>
    public const int UnusedFrames = 180;

    private const int SweepEvery = 60;
    private const float NearPlane = 0.2f;
    private const float FarPlane = 1500f;

    private static readonly Vector3 DefaultPosition = new(8.5f, 7.5f, 12.5f);
    private static readonly Vector3 DefaultTarget = new(0, 2.5f, 0);
    private static readonly Rgba Zenith = Rgba.FromHex("#5d9bd5");
    private static readonly Rgba Horizon = Rgba.FromHex("#d6e9f2");

    /// <summary>The card's copy of one engine mesh.</summary>
    private sealed class GpuMesh(EngineMesh source, GpuMeshData data)
    {
        public readonly EngineMesh Source = source;
        public GpuMeshData Data = data;
        public long LastDrawn;
    }

    private readonly List<GpuMesh> uploaded = new();
    private readonly List<ParticleSystem> dust = new();
    private readonly EngineMesh ground = GroundMesh.Build();
    private bool loaded;
    private Shader shader;
    private RlMaterial material;
    private Texture2D softDot;
    private int locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogRange;
    private OrbitCamera? camera;
    private Scene? cameraScene;
    private long frame;
    private long cameraSearched;
    private Camera3D view3d;

    // What was drawn into the kept picture, and the list of meshes of the frame being looked at.
    private RenderTexture2D picture;
    private bool hasPicture;
    private int pictureContent, pictureCamera;
    private int lastContent, lastCamera;
    private bool pictureIsLatest;
    private readonly List<(EngineMesh Mesh, HouseMiner.Engine.Material? Look, Matrix4x4 World)> drawList = new();

    /// <summary>Draw the view into a texture of its own and again only when what it shows changed.</summary>
    public bool KeepPicture { get; set; }

    /// <summary>Whether the last <see cref="Draw"/> drew the view's meshes (false: it showed the kept picture again).</summary>
    public bool Redrawn { get; private set; }

    /// <summary>
    /// The last picture of the view (it is upside down, as OpenGL textures are) and its size in
    /// framebuffer pixels, or null before one was kept: a still backdrop for whatever covers the view.
    /// </summary>
    public Texture2D? Picture => hasPicture ? picture.Texture : null;

    /// <summary>Vertical field of view, in degrees; the game frames its houses for this one.</summary>
    public float FieldOfView { get; set; } = HouseMiner.Game.HouseFraming.FieldOfView;

    /// <summary>Direction toward the sun, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.55f, 0.85f, 0.6f));

    /// <summary>Colour of the sunlight, a warm white.</summary>
    public Rgba LightColor { get; set; } = new(1f, 0.95f, 0.86f);

    /// <summary>Mesh draw calls of the last frame, the lawn's included.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame, the lawn's included.</summary>
    public int Triangles { get; private set; }

    /// <summary>Meshes that are on the graphics card now.</summary>
    internal int UploadedMeshes => uploaded.Count;

    /// <summary>The camera of the last frame.</summary>
    public Camera3D Camera => view3d;

    /// <summary>
    /// Draws the view into its rectangle of the window. <paramref name="hold"/> says how a kept picture may
    /// stand in for a fresh drawing: see <see cref="ViewHold"/>.
    /// </summary>
    public void Draw(Scene scene, EngineRect view, float scale, Vector2 offset, ViewHold hold = ViewHold.None)
    {
        EnsureLoaded();
        var (x, y, w, h, density) = Place(view, scale, offset);
        Redrawn = false;
        if (w <= 0 || h <= 0) return;

        if (!KeepPicture)
        {
            Redrawn = true;
            Render(scene, x, y, w, h, density, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            return;
        }
        if (UpdatePicture(scene, w, h, hold, straight: true))
        {
            // Moving: drawn straight into the window, as a picture kept now would be stale by the next frame.
            Render(scene, x, y, w, h, density, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), listed: true);
            return;
        }
        ShowPicture(x, y, w, h, density);
    }

    /// <summary>
    /// Brings the kept picture up to what the view shows now, as <see cref="Draw"/> would with
    /// <paramref name="hold"/>, but draws nothing into the target: a view at rest is drawn into the
    /// picture (<see cref="ViewChange.Kept"/>); a view still moving is, with <paramref name="keepMoving"/>,
    /// drawn into the picture too, else left for <see cref="DrawLive"/> in this frame
    /// (<see cref="ViewChange.Moving"/>). The frame is then put together from the picture
    /// (<see cref="DrawPicture"/>) or the live view.
    /// </summary>
    public ViewChange Prepare(Scene scene, EngineRect view, float scale, Vector2 offset, ViewHold hold = ViewHold.None, bool keepMoving = true)
    {
        EnsureLoaded();
        var (_, _, w, h, _) = Place(view, scale, offset);
        Redrawn = false;
        if (w <= 0 || h <= 0) return ViewChange.None;
        if (UpdatePicture(scene, w, h, hold, straight: !keepMoving)) return ViewChange.Moving;
        return Redrawn ? ViewChange.Kept : ViewChange.None;
    }

    /// <summary>Draws the view as it is now straight into its place in the target, after a <see cref="Prepare"/> that found it moving.</summary>
    public void DrawLive(Scene scene, EngineRect view, float scale, Vector2 offset)
    {
        var (x, y, w, h, density) = Place(view, scale, offset);
        if (w <= 0 || h <= 0) return;
        Redrawn = true;
        Render(scene, x, y, w, h, density, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), listed: true);
    }

    /// <summary>Puts the kept picture in its place in the target being drawn (scissored or not); nothing before one was kept at this size.</summary>
    public void DrawPicture(EngineRect view, float scale, Vector2 offset)
    {
        var (x, y, w, h, density) = Place(view, scale, offset);
        if (w <= 0 || h <= 0 || !hasPicture || picture.Texture.Width != w || picture.Texture.Height != h) return;
        ShowPicture(x, y, w, h, density);
    }

    /// <summary>The view rectangle in framebuffer pixels (these differ from window pixels on high-density screens).</summary>
    private static (int X, int Y, int W, int H, float Density) Place(EngineRect view, float scale, Vector2 offset)
    {
        var density = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        var x = (int)MathF.Round((view.X * scale + offset.X) * density);
        var y = (int)MathF.Round((view.Y * scale + offset.Y) * density);
        var w = (int)MathF.Round(view.Width * scale * density);
        var h = (int)MathF.Round(view.Height * scale * density);
        return (x, y, w, h, density);
    }

    /// <summary>
    /// Draws the view into the kept picture when <paramref name="hold"/> lets it and what it shows
    /// changed. With <paramref name="straight"/>, a view still moving is left for the caller to draw
    /// straight into the window (the answer is then true, and the picture is no longer the latest).
    /// </summary>
    private bool UpdatePicture(Scene scene, int w, int h, ViewHold hold, bool straight)
    {
        // The kept picture may stand in only while it shows the view as last drawn.
        var latest = hasPicture && pictureIsLatest && picture.Texture.Width == w && picture.Texture.Height == h;
        if (hold == ViewHold.Still && latest) return false;
        var (content, camera) = Look(scene, w, h);
        var same = content == lastContent && camera == lastCamera && dust.Count == 0;
        (lastContent, lastCamera) = (content, camera);
        var driftOnly = latest && content == pictureContent && dust.Count == 0 && FindCamera(scene) is { Drifting: true };
        if (hold == ViewHold.Drift && driftOnly)
        {
            // Only the camera's slow turn changed since the picture was kept: it waits for its own rate.
            return false;
        }
        if (straight && hold == ViewHold.None && !same)
        {
            Redrawn = true;
            pictureIsLatest = false;
            return true;
        }
        if (latest && content == pictureContent && camera == pictureCamera && dust.Count == 0) return false;
        // The view came to rest, a panel opened over it, or the next frames will show it again: keep this picture.
        if (!(hasPicture && picture.Texture.Width == w && picture.Texture.Height == h)) NewPicture(w, h);
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(HazeColor(scene));
        Redrawn = true;
        Render(scene, 0, 0, w, h, 1f, w, h, listed: true);
        Raylib.EndTextureMode();
        (pictureContent, pictureCamera) = (content, camera);
        pictureIsLatest = true;
        return false;
    }

    private void ShowPicture(int x, int y, int w, int h, float density)
    {
        // The picture covers its rectangle with opaque colour: no blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(picture.Texture, new Rectangle(0, 0, w, -h), new Rectangle(x / density, y / density, w / density, h / density),
            Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void NewPicture(int w, int h)
    {
        if (hasPicture) Raylib.UnloadRenderTexture(picture);
        picture = Raylib.LoadRenderTexture(w, h);
        hasPicture = true;
    }

    /// <summary>
    /// Lists what the view would draw now and sums it up in two: everything but the camera (the light,
    /// the size, every mesh with its place and colour), and the camera. The same sums mean the same picture.
    /// </summary>
    private (int Content, int Camera) Look(Scene scene, int w, int h)
    {
        ListScene(scene);
        var orbit = FindCamera(scene);
        var camera = new HashCode();
        camera.Add(orbit?.Position ?? DefaultPosition);
        camera.Add(orbit?.Target ?? DefaultTarget);
        camera.Add(orbit?.Distance ?? 0f);
        camera.Add(orbit?.Center?.Transform.WorldPosition ?? Vector3.Zero);
        camera.Add(FieldOfView);
        var content = new HashCode();
        content.Add(w);
        content.Add(h);
        content.Add(LightDirection);
        content.Add(LightColor);
        content.Add(scene.AmbientColor);
        foreach (var (mesh, look, world) in drawList)
        {
            content.Add(RuntimeHelpers.GetHashCode(mesh));
            content.Add(mesh.VertexCount);
            content.Add(look?.Color ?? Rgba.White);
            content.Add(world);
        }
        return (content.ToHashCode(), camera.ToHashCode());
    }

    /// <summary>Lists every mesh the view shows now, with its look and place, and the live dust.</summary>
    private void ListScene(Scene scene)
    {
        drawList.Clear();
        dust.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) List(roots[i]);
    }

    private void List(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        MeshRenderer? renderer = null;
        MeshFilter? filter = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r: renderer = r; break;
                case MeshFilter f: filter = f; break;
                case ParticleSystem { Enabled: true, IsInterface: false } p when p.ParticleCount > 0: dust.Add(p); break;
            }
        }
        if (renderer is { Enabled: true } && filter?.SharedMesh is { } mesh)
        {
            var materials = renderer.SharedMaterials;
            drawList.Add((mesh, materials is { Length: > 0 } ? materials[0] : null, obj.Transform.LocalToWorld));
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) List(children[i]);
    }

    /// <summary>Draws the sky, the lawn, the meshes and the dust into a rectangle of the target (the window or the kept picture, of the size given).</summary>
    private void Render(Scene scene, int x, int y, int w, int h, float density, int targetWidth, int targetHeight, bool listed = false)
    {
        frame++;
        DrawCalls = 0;
        Triangles = 0;
        var orbit = FindCamera(scene);
        var position = orbit?.Position ?? DefaultPosition;
        var target = orbit?.Target ?? DefaultTarget;
        if (Vector3.DistanceSquared(position, target) < 1e-6f) position = target + new Vector3(0, 0, 1);
        view3d = new Camera3D(position, target, Vector3.UnitY, FieldOfView, CameraProjection.Perspective);
        var distance = orbit?.Distance ?? Vector3.Distance(DefaultPosition, DefaultTarget);

        var ambient = scene.AmbientColor;
        var skyTop = Rgba.Lerp(Zenith, ambient, 0.15f);
        var skyLow = Haze(ambient);
        DrawSky(x, y, w, h, position, target, skyTop, skyLow, density);

        Begin3D(x, targetHeight - (y + h), w, h, targetWidth, targetHeight);
        SetUniforms(ambient, skyLow, position, distance);

        // The lawn first, then the house over part of it: on a software renderer that measured no dearer
        // than the other way round, and the lawn is one big mesh the rasterizer can start on.
        var groundCenter = orbit?.Center?.Transform.WorldPosition ?? new Vector3(target.X, 0, target.Z);
        var k = distance;
        var groundMatrix = Matrix4x4.CreateScale(k, 1, k) * Matrix4x4.CreateTranslation(groundCenter.X, groundCenter.Y - 0.01f, groundCenter.Z);
        DrawMesh(ground, null, groundMatrix);

        if (!listed) ListScene(scene);
        foreach (var (mesh, look, world) in drawList) DrawMesh(mesh, look, world);

        DrawDust();
        End3D();

        if (frame % SweepEvery == 0) FreeUnused();
    }

    private static Rgba Haze(Rgba ambient) => Rgba.Lerp(Horizon, ambient, 0.1f);

    /// <summary>The colour of the sky at the horizon, into which the far lawn fades: clear the frame with it.</summary>
    public static Color HazeColor(Scene scene) => UiRenderer.ToColor(Haze(scene.AmbientColor));

    /// <summary>The scene's orbit camera, remembered; a scene without one is searched again only now and then.</summary>
    private OrbitCamera? FindCamera(Scene scene)
    {
        if (cameraScene == scene && (camera == null ? frame - cameraSearched < SweepEvery : !camera.Owner.IsDestroyed)) return camera;
        cameraScene = scene;
        cameraSearched = frame;
        camera = scene.FindComponent<OrbitCamera>();
        return camera;
    }

    private void DrawMesh(EngineMesh mesh, HouseMiner.Engine.Material? look, Matrix4x4 world)
    {
        if (mesh.VertexCount == 0) return;
        if (mesh.RenderCache is not GpuMesh gpu)
        {
            gpu = Upload(mesh);
            mesh.RenderCache = gpu;
            uploaded.Add(gpu);
        }
        gpu.LastDrawn = frame;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = UiRenderer.ToColor(look?.Color ?? Rgba.White);
        // raylib's matrices are column-major: the transpose of System.Numerics' row-vector form.
        Raylib.DrawMesh(gpu.Data, material, Matrix4x4.Transpose(world));
        DrawCalls++;
        Triangles += gpu.Data.TriangleCount;
    }

    private static GpuMesh Upload(EngineMesh mesh)
    {
        Vector3[] vertices = mesh.Vertices, normals = mesh.Normals;
        Color32[] colors = mesh.Colors;
        var source = mesh.Indices;
        var indexed = source != null && mesh.VertexCount <= MaxIndexedVertices;
        if (source != null && !indexed)
        {
            // Too many corners for 16-bit indices: spell every triangle out.
            vertices = new Vector3[source.Length];
            normals = new Vector3[source.Length];
            colors = new Color32[source.Length];
            for (var i = 0; i < source.Length; i++)
            {
                var v = source[i];
                vertices[i] = mesh.Vertices[v];
                normals[i] = mesh.Normals[v];
                colors[i] = mesh.Colors[v];
            }
        }

        var data = new GpuMeshData
        {
            VertexCount = vertices.Length,
            TriangleCount = (indexed ? source!.Length : vertices.Length) / 3,
        };
        if (indexed)
        {
            // raylib draws indexed only while the mesh keeps its index list, and frees it with the mesh,
            // so this one copy lives in raylib's own memory.
            data.Indices = (ushort*)Raylib.MemAlloc((uint)(source!.Length * sizeof(ushort)));
            for (var i = 0; i < source.Length; i++) data.Indices[i] = (ushort)source[i];
        }
        fixed (Vector3* v = vertices)
        fixed (Vector3* n = normals)
        fixed (Color32* c = colors)
        {
            data.Vertices = (float*)v;
            data.Normals = (float*)n;
            data.Colors = (byte*)c;
            Raylib.UploadMesh(ref data, false);
            // The card has its copy of the corners; the managed arrays are not raylib's to free.
            data.Vertices = null;
            data.Normals = null;
            data.Colors = null;
        }
        return new GpuMesh(mesh, data);
    }

    private void DrawDust()
    {
        if (dust.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        for (var d = 0; d < dust.Count; d++)
        {
            var system = dust[d];
            var world = system.Owner.Transform.LocalToWorld;
            var live = system.Live;
            for (var i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                if (p.Color.A <= 0) continue;
                Raylib.DrawBillboard(view3d, softDot, Vector3.Transform(p.Position, world), p.Size, UiRenderer.ToColor(p.Color));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    /// <summary>Paints the sky's gradient above the horizon; the rest of the view shows the colour it was cleared in.</summary>
    private void DrawSky(int x, int y, int w, int h, Vector3 position, Vector3 target, Rgba top, Rgba low, float density)
    {
        // Where the horizon of the endless ground falls on screen: above the centre by the tangent of the
        // camera's downward tilt, measured against the tangent of half the field of view.
        var forward = Vector3.Normalize(target - position);
        var tilt = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        var halfFov = FieldOfView * MathF.PI / 360f;
        var horizon = y + h / 2f - MathF.Tan(tilt) / MathF.Tan(halfFov) * h / 2f;
        var skyHeight = h * 0.9f;
        var skyStart = horizon - skyHeight;


        // Screen coordinates of the 2D pass are window pixels.
        var sx = (int)(x / density);
        var sw = (int)MathF.Ceiling(w / density);
        int Y(float fb) => (int)MathF.Round(fb / density);
        var topEdge = y;
        var bottomEdge = y + h;
        var a = Math.Clamp(skyStart, topEdge, bottomEdge);
        var b = Math.Clamp(horizon, topEdge, bottomEdge);
        if (b <= topEdge) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (a > topEdge) Raylib.DrawRectangle(sx, Y(topEdge), sw, Y(a) - Y(topEdge), UiRenderer.ToColor(top));
        if (b > a)
        {
            var ta = (a - skyStart) / skyHeight;
            var tb = (b - skyStart) / skyHeight;
            // A little faster toward the horizon, as a real sky pales.
            var ca = Rgba.Lerp(top, low, ta * ta);
            var cb = Rgba.Lerp(top, low, tb * tb);
            Raylib.DrawRectangleGradientV(sx, Y(a), sw, Y(b) - Y(a), UiRenderer.ToColor(ca), UiRenderer.ToColor(cb));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private Matrix4x4 savedProjection;
    private Matrix4x4 savedModelView;

    private int viewportW, viewportH;

    /// <summary>Like raylib's 3D mode, but with the viewport (from the target's bottom left) and aspect of the view rectangle.</summary>
    private void Begin3D(int x, int bottom, int w, int h, int targetWidth, int targetHeight)
    {
        Rlgl.DrawRenderBatchActive();
        savedProjection = Rlgl.GetMatrixProjection();
        savedModelView = Rlgl.GetMatrixModelview();
        (viewportW, viewportH) = (targetWidth, targetHeight);
        Rlgl.Viewport(x, bottom, w, h);
        Rlgl.SetMatrixProjection(Raymath.MatrixPerspective(FieldOfView * MathF.PI / 180f, (double)w / h, NearPlane, FarPlane));
        Rlgl.SetMatrixModelView(Raymath.MatrixLookAt(view3d.Position, view3d.Target, view3d.Up));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableColorBlend();
    }

    private void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.Viewport(0, 0, viewportW, viewportH);
        Rlgl.DisableDepthTest();
    }

    private void SetUniforms(Rgba ambient, Rgba fog, Vector3 eye, float distance)
    {
        var light = LightDirection;
        var lightColor = new Vector3(LightColor.R, LightColor.G, LightColor.B);
        Raylib.SetShaderValue(shader, locLightDir, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, lightColor * 0.6f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locFogColor, new Vector3(fog.R, fog.G, fog.B), ShaderUniformDataType.Vec3);
        // The lawn fades into the haze a few orbit distances away.
        Raylib.SetShaderValue(shader, locFogRange, new Vector2(distance * 1.6f, distance * 6f), ShaderUniformDataType.Vec2);
    }

    /// <summary>Frees card meshes that went undrawn for a while; their engine meshes upload again if drawn.</summary>
    private void FreeUnused()
    {
        for (var i = uploaded.Count - 1; i >= 0; i--)
        {
            var gpu = uploaded[i];
            if (frame - gpu.LastDrawn < UnusedFrames) continue;
            Raylib.UnloadMesh(gpu.Data);
            if (gpu.Source.RenderCache == gpu) gpu.Source.RenderCache = null;
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        if (!Raylib.IsShaderValid(shader)) throw new InvalidOperationException("The 3D view's shader did not compile on this graphics driver.");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // The shader reads no texture: without one in the material, no draw binds one.
        material.Maps[(int)MaterialMapIndex.Diffuse].Texture = default;

        var image = Raylib.GenImageGradientRadial(32, 32, 0f, Color.White, new Color(255, 255, 255, 0));
        softDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(softDot, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        foreach (var gpu in uploaded)
        {
            Raylib.UnloadMesh(gpu.Data);
            if (gpu.Source.RenderCache == gpu) gpu.Source.RenderCache = null;
        }
        uploaded.Clear();
        if (hasPicture) Raylib.UnloadRenderTexture(picture);
        hasPicture = false;
        Raylib.UnloadTexture(softDot);
        // Frees the shader and the material's map list; the default texture stays raylib's.
        Raylib.UnloadMaterial(material);
    }
}

/// <summary>What <see cref="ViewRenderer.Prepare"/> found.</summary>
public enum ViewChange
{
    /// <summary>The kept picture shows the view: nothing to draw afresh.</summary>
    None,

    /// <summary>The view was drawn afresh into the kept picture.</summary>
    Kept,

    /// <summary>The view moves: it is to be drawn live in this frame, the kept picture being no longer the latest.</summary>
    Moving,
}

/// <summary>How a kept picture of the 3D view may stand in for drawing it afresh.</summary>
public enum ViewHold
{
    /// <summary>Drawn afresh whenever anything in it changed.</summary>
    None,

    /// <summary>The view lies under a panel: the kept picture shows as it is, whatever changed.</summary>
    Still,

    /// <summary>
    /// The rest of the screen changes faster than the camera's slow turn is drawn, and that turn is not
    /// due yet: while only the turn changed the view, the kept picture shows; any other change is drawn
    /// at once, into the kept picture.
    /// </summary>
    Drift,

    /// <summary>The rest of the screen changes faster than the view: a changed view is drawn into the kept picture, for the next frames to show.</summary>
    Keep,
}
