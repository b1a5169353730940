using System.Numerics;
using HouseMiner.Engine;
using HouseMiner.Game;
using Raylib_cs;

namespace HouseMiner.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the game's input: left-button presses and releases go to
/// the widgets (in reference pixels), the wheel scrolls lists, a drag over the house turns the camera,
/// the game's keys press the controls they stand for (<see cref="Hotkeys"/>: only where a click would
/// reach them), Escape closes the open panel or asks before quitting.
/// While a rewarded video plays, all input goes to the video instead.
/// </summary>
public sealed class InputRouter : IDisposable
{
    private readonly MainScene main;
    private readonly UiInput ui;
    private readonly MouseButtonEvents buttons;
    private readonly LocalAdNetwork? ads;
    private readonly QuitPrompt quitPrompt;
    private readonly Hotkeys hotkeys;
    private Vector2 lastMouse;
    private bool swallowRelease;

    /// <summary>Create after the window is open: the mouse hook attaches to it.</summary>
    public InputRouter(MainScene main, LocalAdNetwork? ads = null)
    {
        this.main = main;
        this.ads = ads;
        ui = new UiInput(main.Scene);
        // A drag over no widget turns the orbit camera (which ignores it while disabled).
        ui.ViewDragged += main.Camera.Drag;
        buttons = new MouseButtonEvents();
        main.Scene.Log.Info(buttons.Description);
        quitPrompt = new QuitPrompt(main.Scene, main.Menu.CloseOpenPanel, () => main.Manager.Settings.AskBeforeQuit);
        hotkeys = new Hotkeys(main);
    }

    /// <summary>Set when a second Escape confirms leaving the game.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Handles the input gathered since the last frame; window pixels map to reference pixels as (p − offset) / scale.</summary>
    public void Process(float scale, Vector2 offset)
    {
        Vector2 ToReference(Vector2 p) => (p - offset) / scale;
        // Every press and release since the last frame, in order, each where it happened.
        buttons.Update();
        while (buttons.TryDequeue(out var e))
        {
            if (ads is { IsShowing: true })
            {
                ads.ProcessPointer(e);
                continue;
            }
            // A click while the quit question shows only dismisses it; so does its release.
            if (e.Pressed && quitPrompt.Dismiss())
            {
                swallowRelease = true;
                continue;
            }
            if (!e.Pressed && swallowRelease)
            {
                swallowRelease = false;
                continue;
            }
            if (e.Button != 0) continue;
            var at = ToReference(e.Position);
            if (at != lastMouse) ui.PointerMove(at);
            lastMouse = at;
            if (e.Pressed) ui.PointerDown(at);
            else ui.PointerUp(at);
        }
        var mouse = ToReference(Raylib.GetMousePosition());
        // Taken every frame, so that notches turned while a video plays do not scroll the list afterwards.
        var wheel = buttons.TakeWheel();
        if (ads is { IsShowing: true })
        {
            // A mining button held by Space when the video began would stay pressed; let it go.
            if (main.MiningButton.IsHeld) main.MiningButton.Release();
            ads.ProcessInput();
            lastMouse = mouse;
            return;
        }
        if (mouse != lastMouse) ui.PointerMove(mouse);
        lastMouse = mouse;

        if (wheel != 0 && !quitPrompt.Dismiss()) ui.Wheel(mouse, wheel);

        ProcessKeys();
    }

    /// <summary>Hands the mouse back to raylib alone before the window closes.</summary>
    public void Dispose() => MouseEventHook.Uninstall();

    private void ProcessKeys()
    {
        // The key queue keeps presses that were released again within the same frame.
        var dismissed = false;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var pressed = (KeyboardKey)key;
            if (pressed != KeyboardKey.Escape && quitPrompt.Dismiss())
            {
                dismissed = true;
                continue;
            }
            if (pressed == KeyboardKey.Escape)
            {
                if (quitPrompt.Escape()) QuitRequested = true;
            }
            // A key held with Ctrl, Alt or Super is a shortcut of the desktop's, not the game's key.
            else if (!Combined() && GameKeyOf(pressed) is { } game)
            {
                hotkeys.Down(game);
                if (!Raylib.IsKeyDown(pressed)) hotkeys.Up(game);
            }
        }
        // "?" is a character, wherever a keyboard puts it.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c == '?' && !dismissed && !quitPrompt.Dismiss()) hotkeys.Down(GameKey.Help);
        if (Raylib.IsKeyReleased(KeyboardKey.Space)) hotkeys.Up(GameKey.Space);
    }

    private static bool Combined() =>
        Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl) ||
        Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt) ||
        Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);

    /// <summary>The game's key for a key of the keyboard, if it has one.</summary>
    public static GameKey? GameKeyOf(KeyboardKey key) => key switch
    {
        KeyboardKey.Space => GameKey.Space,
        KeyboardKey.One or KeyboardKey.Kp1 => GameKey.One,
        KeyboardKey.Two or KeyboardKey.Kp2 => GameKey.Two,
        KeyboardKey.Three or KeyboardKey.Kp3 => GameKey.Three,
        KeyboardKey.Four or KeyboardKey.Kp4 => GameKey.Four,
        KeyboardKey.B => GameKey.B,
        KeyboardKey.X => GameKey.X,
        KeyboardKey.F => GameKey.F,
        KeyboardKey.T => GameKey.T,
        KeyboardKey.A => GameKey.A,
        KeyboardKey.E => GameKey.E,
        KeyboardKey.G => GameKey.G,
        KeyboardKey.P => GameKey.P,
        KeyboardKey.L => GameKey.L,
        KeyboardKey.M => GameKey.M,
        KeyboardKey.S => GameKey.S,
        KeyboardKey.F1 => GameKey.Help,
        _ => null,
    };
}
