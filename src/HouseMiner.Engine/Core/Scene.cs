namespace HouseMiner.Engine;

/// <summary>
/// Owns the objects, the clock, the timer tasks, the random source, the log and the audio of one run,
/// and drives the lifecycle: create every component, start every component, then frames; focus and
/// pause notifications; quit; teardown.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> all = new();          // every live component, in execution order once started
    private readonly List<Component> frameList = new();    // components with a frame hook, in execution order
    private readonly List<Component> added = new();        // components added during a frame, merged at its end
    private readonly List<Component> waitingForStart = new();
    private readonly List<SceneObject> toDestroy = new();
    private readonly List<Component> scratch = new();
    private int nextRegistration;
    private bool inFrame;

    public Scene(int seed = 0, ILogSink? logSink = null)
    {
        Random = new RandomSource(seed);
        Log = new Log(logSink);
        Tasks = new TaskRunner(this);
        Audio = new SceneAudio();
    }

    public Clock Clock { get; } = new();
    public RandomSource Random { get; }
    public Log Log { get; }
    public TaskRunner Tasks { get; }
    public SceneAudio Audio { get; }

    /// <summary>The ambient light of the 3D view.</summary>
    public Rgba AmbientColor
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            MarkPictureChanged();
        }
    } = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Rises whenever something a front end draws has changed: an object made, shown, hidden, moved or
    /// destroyed, a component switched on or off, a widget's look, a mesh, the camera, live particles.
    /// A front end that has drawn the scene at one version need not draw it again until it rises.
    /// </summary>
    public long PictureVersion { get; private set; }

    /// <summary>Tells the front end that the picture is no longer the one it drew.</summary>
    public void MarkPictureChanged() => PictureVersion++;

    /// <summary>
    /// Rises while something moves slowly and steadily by itself and nothing else changes (a finished
    /// house turning on its own): a front end may show such motion at a lower rate than other changes.
    /// </summary>
    public long AmbientVersion { get; private set; }

    /// <summary>Tells the front end that something drifted on by itself since it last drew.</summary>
    public void MarkAmbientMotion() => AmbientVersion++;

    /// <summary>
    /// Rises whenever something the user-interface layout reads has changed: an object made, shown,
    /// hidden, moved in the hierarchy or destroyed, a component added, a layout's anchors, offsets or
    /// preferred height, a scroll view's content or position, a stack's spacing, or the place of a laid-out
    /// object's transform (which the layout sets). While it stands still, laying out again in the same
    /// screen gives the same rectangles, so it need not be done.
    /// </summary>
    public long LayoutVersion { get; private set; }

    // What changed since the last layout, for UiLayout.Update: the objects whose own layout inputs changed,
    // or everything (a change of the hierarchy, or too many objects to be worth listing), and the screen laid out in.
    internal readonly List<SceneObject> LayoutChanges = new();
    internal bool LayoutAllChanged = true;
    internal Rect? LaidOutIn;
    private const int MaxLayoutChanges = 64;

    /// <summary>Something a layout reads changed: on <paramref name="obj"/> itself, or anywhere when it is null.</summary>
    internal void MarkLayoutChanged(SceneObject? obj = null)
    {
        LayoutVersion++;
        if (LayoutAllChanged) return;
        if (obj == null || LayoutChanges.Count >= MaxLayoutChanges)
        {
            LayoutAllChanged = true;
            return;
        }
        if (obj.LayoutChanged) return;
        obj.LayoutChanged = true;
        LayoutChanges.Add(obj);
    }

    /// <summary>A layout in <paramref name="screen"/> has brought every rectangle up to date.</summary>
    internal void LaidOut(Rect screen)
    {
        foreach (var obj in LayoutChanges) obj.LayoutChanged = false;
        LayoutChanges.Clear();
        LayoutAllChanged = false;
        LaidOutIn = screen;
    }

    /// <summary>
    /// Screen size and safe area in pixels (y downward, as the layout's anchors), kept current by the front
    /// end; a change is announced through <see cref="ScreenChanged"/>.
    /// </summary>
    public ScreenInfo Screen
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            MarkPictureChanged();
            ScreenChanged?.Invoke();
        }
    } = new(540, 960, new Rect(0, 0, 540, 960));

    /// <summary>Raised when the front end reports another screen size or safe area (a window resized, say).</summary>
    public event Action? ScreenChanged;

    public ScenePhase Phase { get; private set; } = ScenePhase.Building;
    public IReadOnlyList<SceneObject> Roots => roots;
    internal List<SceneObject> RootList => roots;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(this, name);
        roots.Add(obj);
        MarkPictureChanged();
        MarkLayoutChanged();
        if (parent != null) obj.SetParent(parent);
        return obj;
    }

    /// <summary>The first object with the tag, in hierarchy order, active or not.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in roots)
        {
            var found = FindWithTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindWithTag(SceneObject obj, string tag)
    {
        if (obj.Tag == tag && !obj.IsDestroyed) return obj;
        foreach (var child in obj.Children)
        {
            var found = FindWithTag(child, tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first component of the type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var c in all)
            if (c is T t && !c.Owner.IsDestroyed) return t;
        foreach (var c in added)
            if (c is T t && !c.Owner.IsDestroyed) return t;
        return null;
    }

    /// <summary>Marks an object and its descendants for removal at the end of the current frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        toDestroy.Add(obj);
        MarkPictureChanged();
        MarkLayoutChanged();
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.Children) MarkDestroyed(child);
    }

    /// <summary>Creates every component (in execution order), then starts every enabled one.</summary>
    public void Start()
    {
        if (Phase != ScenePhase.Building) throw new InvalidOperationException("The scene has already started.");
        Phase = ScenePhase.Creating;
        all.Sort(CompareOrder);
        foreach (var c in all)
            if ((c.Hooks & ComponentHooks.Frame) != 0) frameList.Add(c);
        // Components added while others are created (a clone, say) are created at once and merged after.
        for (var i = 0; i < all.Count; i++) Create(all[i]);
        MergeAdded();
        Phase = ScenePhase.Starting;
        scratch.Clear();
        scratch.AddRange(all);
        foreach (var c in scratch) TryStart(c);
        MergeAdded();
        Phase = ScenePhase.Running;
        ProcessDestroyed();
    }

    /// <summary>One frame: the clock advances, waiting components start, frame hooks run, then timer tasks,
    /// then the objects destroyed during the frame leave the scene.</summary>
    public void Step(float dt)
    {
        if (Phase != ScenePhase.Running) throw new InvalidOperationException("The scene is not running.");
        inFrame = true;
        Clock.Advance(dt);
        if (waitingForStart.Count > 0) StartWaiting();
        var count = frameList.Count;
        for (var i = 0; i < count; i++)
        {
            var c = frameList[i];
            if (c.Started && !c.TornDown && c.IsActiveAndEnabled) c.OnFrame(dt);
        }
        Tasks.Step();
        inFrame = false;
        MergeAdded();
        ProcessDestroyed();
    }

    public void NotifyFocus(bool focused) => Broadcast(ComponentHooks.Focus, c => c.OnFocusChanged(focused));

    public void NotifyPause(bool paused) => Broadcast(ComponentHooks.Pause, c => c.OnPauseChanged(paused));

    /// <summary>The app quits: every component hears it once.</summary>
    public void Quit()
    {
        if (Phase is not (ScenePhase.Running or ScenePhase.Starting)) return;
        Broadcast(ComponentHooks.Quit, c => c.OnQuit());
        Phase = ScenePhase.Quit;
    }

    /// <summary>Tears every component down (reverse execution order) and ends every task.</summary>
    public void Teardown()
    {
        if (Phase == ScenePhase.TornDown) return;
        MergeAdded();
        for (var i = all.Count - 1; i >= 0; i--) TearDown(all[i]);
        Tasks.Clear();
        Phase = ScenePhase.TornDown;
    }

    private void Broadcast(ComponentHooks hook, Action<Component> call)
    {
        if (Phase is ScenePhase.Building or ScenePhase.TornDown) return;
        scratch.Clear();
        foreach (var c in all)
            if ((c.Hooks & hook) != 0 && c.Created && !c.TornDown) scratch.Add(c);
        foreach (var c in scratch)
            if (!c.TornDown && c.IsActiveAndEnabled) Guard(c, call);
        MergeAdded();
    }

    internal void Register(Component c)
    {
        var (order, hooks) = ComponentTypeInfo.Of(c.GetType());
        c.Order = order;
        c.Hooks = hooks;
        c.RegistrationIndex = nextRegistration++;
        switch (Phase)
        {
            case ScenePhase.Building:
                all.Add(c);
                break;
            case ScenePhase.TornDown:
                throw new InvalidOperationException("The scene has been torn down.");
            default:
                added.Add(c);
                Create(c);
                if (!inFrame && Phase == ScenePhase.Running) MergeAdded();
                if (Phase >= ScenePhase.Starting) QueueStart(c);
                break;
        }
    }

    internal void OnComponentEnabled(Component c)
    {
        if (Phase >= ScenePhase.Starting && Phase < ScenePhase.TornDown && !c.Started) QueueStart(c);
    }

    /// <summary>An object was shown, or moved under a shown parent: its components that wait for their start queue up.</summary>
    internal void OnObjectActivated(SceneObject obj)
    {
        if (Phase < ScenePhase.Starting || Phase == ScenePhase.TornDown) return;
        QueueStartIn(obj);
    }

    // Indexed loops: an object shown again and again (a splash, a button) must not allocate enumerators.
    private void QueueStartIn(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (!components[i].Started) QueueStart(components[i]);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) QueueStartIn(children[i]);
    }

    private void QueueStart(Component c)
    {
        if (c.WaitingForStart || c.Started || !c.NeedsStart) return;
        c.WaitingForStart = true;
        waitingForStart.Add(c);
    }

    private void StartWaiting()
    {
        scratch.Clear();
        scratch.AddRange(waitingForStart);
        scratch.Sort(CompareOrder);
        foreach (var c in scratch) TryStart(c);
        // Components still hidden or switched off leave the queue too, so that a screen full of hidden
        // effects costs no frame anything: showing their object, switching them on, or moving them under
        // a shown parent queues them again.
        waitingForStart.RemoveAll(static c =>
        {
            var leaves = c.Started || c.TornDown || c.Owner.IsDestroyed || !c.IsActiveAndEnabled;
            if (leaves) c.WaitingForStart = false;
            return leaves;
        });
    }

    private void TryStart(Component c)
    {
        if (c.Started || c.TornDown || !c.Created) return;
        // Meshes, labels and other passive parts have nothing to start; they need no place in the queue.
        if (!c.NeedsStart)
        {
            c.Started = true;
            return;
        }
        if (!c.IsActiveAndEnabled)
        {
            QueueStart(c);
            return;
        }
        c.Started = true;
        c.WaitingForStart = false;
        if ((c.Hooks & ComponentHooks.Start) != 0) Guard(c, static x => x.OnStart());
    }

    private void Create(Component c)
    {
        if (c.Created) return;
        c.Created = true;
        if ((c.Hooks & ComponentHooks.Create) != 0) Guard(c, static x => x.OnCreate());
    }

    private void TearDown(Component c)
    {
        if (c.TornDown) return;
        c.TornDown = true;
        Tasks.StopOwnedBy(c);
        if (c.Created && (c.Hooks & ComponentHooks.Teardown) != 0) Guard(c, static x => x.OnTeardown());
    }

    private void MergeAdded()
    {
        if (added.Count == 0) return;
        all.AddRange(added);
        all.Sort(CompareOrder);
        var frameDirty = false;
        foreach (var c in added)
            if ((c.Hooks & ComponentHooks.Frame) != 0) { frameList.Add(c); frameDirty = true; }
        if (frameDirty) frameList.Sort(CompareOrder);
        added.Clear();
    }

    private void ProcessDestroyed()
    {
        if (toDestroy.Count == 0) return;
        // Destroy handlers may destroy more objects; those go in the same pass.
        for (var i = 0; i < toDestroy.Count; i++)
        {
            var obj = toDestroy[i];
            TearDownTree(obj);
            obj.DetachFromParentList();
        }
        toDestroy.Clear();
        all.RemoveAll(static c => c.TornDown);
        frameList.RemoveAll(static c => c.TornDown);
        waitingForStart.RemoveAll(static c => c.TornDown);
    }

    private void TearDownTree(SceneObject obj)
    {
        foreach (var c in obj.Components) TearDown(c);
        foreach (var child in obj.Children) TearDownTree(child);
    }

    private void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on '{c.Owner.Name}': {e}");
            if (Phase is ScenePhase.Creating or ScenePhase.Starting) throw;
        }
    }

    private static int CompareOrder(Component a, Component b)
    {
        var byOrder = a.Order.CompareTo(b.Order);
        return byOrder != 0 ? byOrder : a.RegistrationIndex.CompareTo(b.RegistrationIndex);
    }
}

public enum ScenePhase
{
    Building,
    Creating,
    Starting,
    Running,
    Quit,
    TornDown,
}

/// <summary>Game time: advanced only by <see cref="Scene.Step"/>, so it stands still between frames.</summary>
public sealed class Clock
{
    /// <summary>Seconds of game time since the scene was made (double, so long runs stay exact).</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }
    public long Frame { get; private set; }

    internal void Advance(float dt)
    {
        DeltaTime = dt;
        Time += dt;
        Frame++;
    }
}

public readonly record struct ScreenInfo(int Width, int Height, Rect SafeArea);
