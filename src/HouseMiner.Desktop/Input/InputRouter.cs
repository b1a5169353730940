using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the game's input: left-button presses and releases go to
/// the widgets (in reference pixels), the wheel scrolls lists, a drag over the house turns the camera,
/// Space taps the mining button, M switches sound, Escape closes the open panel or quits. While a
/// rewarded video plays, all input goes to the video instead.
/// </summary>
public sealed class InputRouter
{
    private readonly MainScene main;
    private readonly UiInput ui;
    private readonly LocalAdNetwork? ads;
    private Vector2 lastMouse;

    public InputRouter(MainScene main, LocalAdNetwork? ads = null)
    {
        this.main = main;
        this.ads = ads;
        ui = new UiInput(main.Scene);
    }

    public UiInput Ui => ui;

    /// <summary>Set when Escape asks to leave the game.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Handles the input gathered since the last frame. <paramref name="toReference"/> maps window pixels to reference pixels.</summary>
    public void Process(Func<Vector2, Vector2> toReference)
    {
        var mouse = toReference(Raylib.GetMousePosition());
        if (ads is { IsShowing: true })
        {
            // A mining button held by Space when the video began would stay pressed; let it go.
            if (main.MiningButton.IsHeld) main.MiningButton.Release();
            ads.ProcessInput();
            lastMouse = mouse;
            return;
        }
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) ui.PointerDown(mouse);
        if (mouse != lastMouse) ui.PointerMove(mouse);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) ui.PointerUp(mouse);
        lastMouse = mouse;

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) ui.Wheel(mouse, wheel);

        ProcessKeys();
    }

    private void ProcessKeys()
    {
        // The key queue keeps presses that were released again within the same frame.
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space:
                    main.MiningButton.Press();
                    if (!Raylib.IsKeyDown(KeyboardKey.Space)) main.MiningButton.Release();
                    break;
                case KeyboardKey.M:
                    var visible = main.Menu.muteBtn.ActiveSelf ? main.Menu.muteBtn : main.Menu.unmuteBtn;
                    visible.GetComponent<HouseMiner.Engine.Button>()?.Click();
                    break;
                case KeyboardKey.Escape:
                    QuitRequested = true;
                    break;
            }
        }
        if (Raylib.IsKeyReleased(KeyboardKey.Space)) main.MiningButton.Release();
    }
}
