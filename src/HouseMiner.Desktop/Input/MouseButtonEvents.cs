namespace HouseMiner.Desktop;

/// <summary>
/// The game's single source of mouse button events and wheel turns: the GLFW hook when it installs,
/// polling otherwise.
/// Create it after the window is open; each frame, after <c>EndDrawing</c>, call <see cref="Update"/>
/// and then drain <see cref="TryDequeue"/> until it returns false.
/// </summary>
internal sealed class MouseButtonEvents
{
    private readonly PolledMouseEvents? polled;

    public MouseButtonEvents()
    {
        Hooked = MouseEventHook.TryInstall(out string reason);
        Description = Hooked ? reason : "polling mouse buttons: " + reason;
        if (!Hooked)
            polled = new PolledMouseEvents();
    }

    /// <summary>True when every transition comes from the hook; false when polling fills in.</summary>
    public bool Hooked { get; }

    /// <summary>What was installed, or why the hook was not; worth a line in the log.</summary>
    public string Description { get; }

    /// <summary>Once per frame after the window was polled. The hook needs nothing; polling reads here.</summary>
    public void Update() => polled?.Update();

    /// <summary>The wheel notches turned since the last frame: every one from the hook, else what raylib kept.</summary>
    public float TakeWheel() => MouseEventHook.IsWheelInstalled ? MouseEventHook.TakeWheel() : Raylib_cs.Raylib.GetMouseWheelMove();

    public bool TryDequeue(out MouseButtonEvent e) =>
        polled is null ? MouseEventHook.TryDequeue(out e) : polled.TryDequeue(out e);
}
