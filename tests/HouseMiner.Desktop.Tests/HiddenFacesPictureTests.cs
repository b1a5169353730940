using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;
using EngineRect = HouseMiner.Engine.Rect;

namespace HouseMiner.Desktop.Tests;

/// <summary>
/// Leaving the faces that touching pieces hide out of a house's ready-made meshes must not change the
/// picture: each shipped house, finished, drawn for real (software OpenGL on a virtual screen) with
/// and without them from all round and from low and high, pixel by pixel.
/// </summary>
public sealed class HiddenFacesPictureTests(ViewWindow window) : IClassFixture<ViewWindow>
{
    private static readonly EngineRect Full = new(0, 0, ViewWindow.Size, ViewWindow.Size);
    private const int MaxCrackPixels = 4;

    [XvfbFact]
    public void A_finished_house_looks_the_same_without_its_hidden_faces_from_every_side()
    {
        window.Open();
        var definitions = HouseCatalogue.LoadBuiltIn();
        using var renderer = new ViewRenderer();
        foreach (var definition in definitions)
        {
            var scene = new Scene(1) { AmbientColor = definition.AmbientColor };
            var root = scene.CreateObject("Houses");
            var lean = Finished(HouseSceneFactory.Build(scene, root, definition, 0));
            var full = Finished(HouseSceneFactory.Build(scene, root, definition, 1, hideCoveredFaces: false));
            var camera = scene.CreateObject("Camera").AddComponent<OrbitCamera>();
            scene.Start();
            Frame(camera, lean);

            for (var view = 0; view < 8; view++)
            {
                // A quarter turn each time, and every other view from high above.
                camera.Drag(new Vector2(view == 0 ? 0 : MathF.PI / 2 / 0.008f, view % 2 == 0 ? 120 : -120));
                lean.HouseScene.SetActive(true);
                full.HouseScene.SetActive(false);
                var withoutHidden = Picture(scene, renderer);
                lean.HouseScene.SetActive(false);
                full.HouseScene.SetActive(true);
                var withAll = Picture(scene, renderer);

                var differing = 0;
                for (var i = 0; i < withAll.Length; i++)
                    if (withAll[i] != withoutHidden[i]) differing++;
                // A pixel or two may fall in a hairline crack the rasterizer leaves between touching pieces,
                // where a face behind used to shine through; a face wrongly left out would cost hundreds.
                Assert.True(differing <= MaxCrackPixels, $"{definition.Title}, view {view}: {differing} pixels differ");
            }
            Assert.True(Triangles(lean) < Triangles(full));
        }
    }

    /// <summary>The house as the game shows it once finished: its last ready-made mesh, and nothing else.</summary>
    private static BuiltHouse Finished(BuiltHouse house)
    {
        foreach (var e in house.Elements) e.ElementsParent.SetActive(false);
        house.Elements[^1].BackedMesh.SetActive(true);
        return house;
    }

    private static int Triangles(BuiltHouse house) =>
        house.Elements[^1].BackedMesh.GetComponentsInChildren<MeshFilter>().Sum(f => f.SharedMesh!.TriangleCount);

    /// <summary>The camera close enough that the house fills most of the picture.</summary>
    private static void Frame(OrbitCamera camera, BuiltHouse house)
    {
        var max = 0f;
        var top = 0f;
        foreach (var filter in house.Elements[^1].BackedMesh.GetComponentsInChildren<MeshFilter>())
            foreach (var v in filter.SharedMesh!.Vertices)
            {
                max = MathF.Max(max, v.Length());
                top = MathF.Max(top, v.Y);
            }
        camera.SetFraming(house.HouseBaked, _ => (max / 0.36f, top / 2));
        camera.Focus(house.HouseBaked, null);
    }

    private static unsafe uint[] Picture(Scene scene, ViewRenderer renderer)
    {
        var pixels = new uint[ViewWindow.Size * ViewWindow.Size];
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ViewRenderer.HazeColor(scene));
        renderer.Draw(scene, Full, 1f, Vector2.Zero);
        var image = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        new Span<uint>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }
}
