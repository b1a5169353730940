using System.Diagnostics.CodeAnalysis;

namespace HouseMiner.Engine;

/// <summary>
/// A piece of behaviour attached to a scene object. The scene calls the hooks in the order of
/// <see cref="ExecutionOrderAttribute"/> (lower first), then in the order the components were added.
/// </summary>
/// <remarks>The scene looks at which hooks a component's type overrides; a trimmed release keeps those methods.</remarks>
[DynamicallyAccessedMembers(ComponentTypeInfo.Hooks)]
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The scene object that carries this component.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Scene Scene => Owner.Scene;

    internal int RegistrationIndex;
    internal int Order;
    internal bool Created;
    internal bool Started;
    internal bool TornDown;
    internal bool WaitingForStart;
    internal ComponentHooks Hooks;

    /// <summary>Only components with a start or frame hook wait to be started; the others count as started at once.</summary>
    internal bool NeedsStart => (Hooks & (ComponentHooks.Start | ComponentHooks.Frame)) != 0;

    /// <summary>A disabled component gets no frame calls, and its start waits until it is first enabled.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (Owner == null) return;
            Owner.Scene.MarkPictureChanged();
            if (value) Owner.Scene.OnComponentEnabled(this);
        }
    }

    /// <summary>Enabled, and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && Owner.ActiveInHierarchy && !Owner.IsDestroyed;

    /// <summary>Runs a timer task owned by this component; it ends when the component's object is destroyed.</summary>
    public TaskHandle StartTask(IEnumerator<Wait> routine) => Scene.Tasks.Start(routine, this);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    /// <summary>Sets a property that the front end draws; a real change marks the scene's picture as changed.</summary>
    protected void SetDrawn<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Owner?.Scene.MarkPictureChanged();
    }

    /// <summary>Sets a property that places the object; a real change is reported as its object's motion, and the layout is due.</summary>
    protected void SetPlacement<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Owner?.Scene.MarkLayoutChanged(Owner);
        Owner?.MarkMoved();
    }

    /// <summary>Sets a drawn property that the user-interface layout reads; a real change marks both.</summary>
    protected void SetLaidOut<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Owner?.Scene.MarkPictureChanged();
        Owner?.Scene.MarkLayoutChanged(Owner);
    }

    /// <summary>Marks the scene's picture as changed (for state that is not a single property).</summary>
    protected void MarkPictureChanged() => Owner?.Scene.MarkPictureChanged();

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame(float dt) { }
    protected internal virtual void OnFocusChanged(bool focused) { }
    protected internal virtual void OnPauseChanged(bool paused) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnTeardown() { }
}

/// <summary>
/// Orders a component type among the others: the scene creates, starts and steps lower numbers first.
/// Types without the attribute have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Which hooks a component type overrides, so the scene only calls those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Create = 1,
    Start = 2,
    Frame = 4,
    Focus = 8,
    Pause = 16,
    Quit = 32,
    Teardown = 64,
}

internal static class ComponentTypeInfo
{
    private static readonly Dictionary<Type, (int Order, ComponentHooks Hooks)> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The members the hook lookup reads, kept for every component type in a trimmed release.</summary>
    public const DynamicallyAccessedMemberTypes Hooks = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static (int Order, ComponentHooks Hooks) Of([DynamicallyAccessedMembers(Hooks)] Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            var order = (type.GetCustomAttributes(typeof(ExecutionOrderAttribute), false).FirstOrDefault()
                as ExecutionOrderAttribute)?.Order ?? 0;
            var hooks = ComponentHooks.None;
            if (Overrides(type, nameof(Component.OnCreate))) hooks |= ComponentHooks.Create;
            if (Overrides(type, nameof(Component.OnStart))) hooks |= ComponentHooks.Start;
            if (Overrides(type, nameof(Component.OnFrame))) hooks |= ComponentHooks.Frame;
            if (Overrides(type, nameof(Component.OnFocusChanged))) hooks |= ComponentHooks.Focus;
            if (Overrides(type, nameof(Component.OnPauseChanged))) hooks |= ComponentHooks.Pause;
            if (Overrides(type, nameof(Component.OnQuit))) hooks |= ComponentHooks.Quit;
            if (Overrides(type, nameof(Component.OnTeardown))) hooks |= ComponentHooks.Teardown;
            info = (order, hooks);
            Cache[type] = info;
            return info;
        }
    }

    private static bool Overrides([DynamicallyAccessedMembers(Hooks)] Type type, string name)
    {
        var method = type.GetMethod(name,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Public);
        return method != null && method.DeclaringType != typeof(Component);
    }
}
