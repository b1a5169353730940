using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>
/// A node of the scene: name, tag, active flag, parent and ordered children, a transform and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private SceneObject? parent;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public Transform Transform { get; }
    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Set by <see cref="Scene.Destroy"/>; the object leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool ActiveSelf => activeSelf;

    // The object's first layout, scroll view and stack, as GetComponent would find them: the layout reads
    // them for every object of the screen at every tick.
    internal RectLayout? Layout { get; private set; }
    internal ScrollView? Scroll { get; private set; }
    internal VerticalLayout? Stack { get; private set; }

    /// <summary>The object has a <see cref="RectLayout"/>: the user-interface layout places its transform.</summary>
    internal bool LaidOut => Layout != null;

    /// <summary>The object is in the scene's list of layout changes.</summary>
    internal bool LayoutChanged;

    /// <summary>
    /// The object moves by itself in a slow idle loop (a button that breathes, a hand that keeps tapping
    /// toward a control): changes of its place are reported as ambient motion, which a front end may draw
    /// at a lower rate than other changes.
    /// </summary>
    public bool Ambient { get; set; }

    /// <summary>Tells the scene that this object's place or size changed.</summary>
    internal void MarkMoved()
    {
        if (Ambient) Scene.MarkAmbientMotion();
        else Scene.MarkPictureChanged();
    }

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parent)
                if (!o.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        Scene.MarkPictureChanged();
        Scene.MarkLayoutChanged(this);
        if (value) Scene.OnObjectActivated(this);
    }

    public int SiblingIndex
    {
        get
        {
            var list = parent != null ? parent.children : Scene.RootList;
            return list.IndexOf(this);
        }
    }

    /// <summary>Moves this object to the given place among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent != null ? parent.children : Scene.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Scene.MarkPictureChanged();
        Scene.MarkLayoutChanged();
    }

    /// <summary>
    /// Makes <paramref name="newParent"/> (or the scene root) the parent. With <paramref name="keepWorld"/>
    /// the local placement is recomputed so that the world placement stays the same.
    /// </summary>
    public void SetParent(SceneObject? newParent, bool keepWorld = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var world = Transform.LocalToWorld;
        (parent != null ? parent.children : Scene.RootList).Remove(this);
        parent = newParent;
        (parent != null ? parent.children : Scene.RootList).Add(this);
        Scene.MarkPictureChanged();
        Scene.MarkLayoutChanged();
        if (keepWorld)
        {
            var parentWorld = parent?.Transform.LocalToWorld ?? Matrix4x4.Identity;
            Matrix4x4.Invert(parentWorld, out var inverse);
            Transform.SetLocalMatrix(world * inverse);
        }
        else
        {
            Transform.MarkDirty();
        }
        // Under a shown parent an object that was hidden with its old one can start now.
        if (ActiveInHierarchy) Scene.OnObjectActivated(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.Owner != null) throw new InvalidOperationException("The component already has an owner.");
        component.Owner = this;
        components.Add(component);
        switch (component)
        {
            case RectLayout layout: Layout ??= layout; break;
            case ScrollView scroll: Scroll ??= scroll; break;
            case VerticalLayout stack: Stack ??= stack; break;
        }
        Scene.Register(component);
        Scene.MarkPictureChanged();
        Scene.MarkLayoutChanged(this);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in sibling order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectComponents(result, includeInactive);
        return result;
    }

    private void CollectComponents<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        foreach (var c in components)
            if (c is T t) result.Add(t);
        foreach (var child in children) child.CollectComponents(result, includeInactive);
    }

    /// <summary>The first descendant with the given name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name) return child;
            var found = child.Find(name);
            if (found != null) return found;
        }
        return null;
    }

    internal List<SceneObject> ChildList => children;

    internal void DetachFromParentList() => (parent != null ? parent.children : Scene.RootList).Remove(this);

    public override string ToString() => Name;
}
