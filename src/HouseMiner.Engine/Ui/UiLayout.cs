using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>
/// Computes the rectangles of the user interface from the layout components, and finds what lies under
/// a point. Runs without a window, so the headless game taps the same places a player would. Every laid
/// out object's transform is kept at the centre of its rectangle (x and y in reference pixels, z 0), so
/// user-interface objects have world positions that effects can fly between.
/// </summary>
public static class UiLayout
{
    /// <summary>Lays out every root object that has a <see cref="RectLayout"/> inside <paramref name="screen"/>.</summary>
    public static void Compute(Scene scene, Rect screen)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf) Layout(roots[i], screen, screen, false, false, Vector2.Zero);
        scene.LaidOut(screen);
    }

    /// <summary>
    /// Brings the layout up to date as <see cref="Compute"/> would, laying out again only the parts that
    /// changed since the last layout in the same screen (<see cref="Scene.LayoutVersion"/>): each changed
    /// object with everything under it, from the nearest object whose parent places it alone (a parent
    /// with a layout of its own that is neither a stack nor the scroll view of the object). A change of the
    /// hierarchy, or of the screen, lays out everything.
    /// </summary>
    public static void Update(Scene scene, Rect screen)
    {
        if (scene.LayoutAllChanged || scene.LaidOutIn != screen)
        {
            Compute(scene, screen);
            return;
        }
        var changes = scene.LayoutChanges;
        // Laying out may change the place of what it lays out; what it changes is up to date when it ends.
        var count = changes.Count;
        for (var i = 0; i < count; i++) Relayout(changes[i], screen);
        scene.LaidOut(screen);
    }

    private static void Relayout(SceneObject changed, Rect screen)
    {
        if (changed.IsDestroyed) return;
        var at = changed;
        while (at.Parent is { } p && (p.Layout == null || p.Stack != null || (p.Scroll != null && p.Scroll.Content == at))) at = p;
        // What a full layout does not reach (under a hidden object) it leaves as it is.
        if (!at.ActiveInHierarchy) return;
        if (at.Parent is not { } parent)
        {
            Layout(at, screen, screen, false, false, Vector2.Zero);
            return;
        }
        var layout = parent.Layout!;
        var rect = layout.Rect;
        Layout(at, rect, parent.Scroll != null ? layout.Clip.Intersect(rect) : layout.Clip, false, false, rect.Center);
    }

    /// <param name="measuring">The first pass over a scroll view's content, which only measures it: the
    /// transforms wait for the second pass, so that they move only when the content really does.</param>
    /// <param name="origin">Where the parent's transform is: the centre of its rectangle (a scroll view's
    /// content is placed in a shifted one, but its parent is still the viewport); a root's is the screen's origin.</param>
    private static void Layout(SceneObject obj, Rect parentRect, Rect clip, bool placedByParent, bool measuring, Vector2 origin)
    {
        var rect = parentRect;
        var layout = obj.Layout;
        if (layout != null)
        {
            rect = placedByParent ? layout.Rect : layout.Compute(parentRect);
            layout.Rect = rect;
            layout.Clip = clip;
            // At the rectangle's centre, relative to the parent's: a parent scaled about its centre then
            // carries its children as it is drawn.
            if (!measuring) obj.Transform.LocalPosition = new Vector3(rect.Center - origin, 0);
        }

        var scroll = obj.Scroll;
        var vertical = obj.Stack;
        var childClip = scroll != null ? clip.Intersect(rect) : clip;

        if (vertical != null)
        {
            // Children are placed by the stack; the object grows to hold them.
            var y = rect.Y + vertical.Padding;
            var stacked = obj.Children;
            for (var i = 0; i < stacked.Count; i++)
            {
                var child = stacked[i];
                if (!child.ActiveSelf || child.IsDestroyed) continue;
                var childLayout = child.Layout;
                var height = childLayout?.PreferredHeight ?? 0;
                if (childLayout != null)
                    childLayout.Rect = new Rect(rect.X + vertical.Padding, y, rect.Width - 2 * vertical.Padding, height);
                y += height + vertical.Spacing;
            }
            var contentHeight = y - rect.Y - vertical.Spacing + vertical.Padding;
            if (layout != null && contentHeight > rect.Height)
            {
                rect = new Rect(rect.X, rect.Y, rect.Width, contentHeight);
                layout.Rect = rect;
            }
        }

        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (scroll != null && child == scroll.Content)
            {
                LayoutScrollContent(scroll, child, rect, childClip, measuring);
                continue;
            }
            Layout(child, rect, childClip, vertical != null, measuring, rect.Center);
        }
    }

    private static void LayoutScrollContent(ScrollView scroll, SceneObject content, Rect viewport, Rect clip, bool measuring)
    {
        var layout = content.Layout;
        if (layout == null)
        {
            Layout(content, viewport, clip, false, measuring, viewport.Center);
            return;
        }
        // First pass measures the content at the top; the second places it at the scroll position.
        Layout(content, viewport, clip, false, true, viewport.Center);
        scroll.MaxScroll = Math.Max(0, layout.Rect.Height - viewport.Height);
        if (scroll.PendingRow is { } row)
        {
            scroll.PendingRow = null;
            if (row.Parent == content && row.GetComponent<RectLayout>() is { } rowLayout)
                scroll.Position = rowLayout.Rect.Y - layout.Rect.Y - (content.GetComponent<VerticalLayout>()?.Padding ?? 0);
        }
        scroll.Position = scroll.Position;
        var shifted = new Rect(viewport.X, viewport.Y - scroll.Position, viewport.Width, viewport.Height);
        Layout(content, shifted, clip, false, measuring, viewport.Center);
    }

    /// <summary>
    /// The topmost object under the point that takes the pointer: a button, a scroll view, or an image that
    /// blocks the pointer. Objects drawn later lie over earlier ones.
    /// </summary>
    public static SceneObject? TargetAt(Scene scene, Vector2 point)
    {
        SceneObject? top = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed) Visit(roots[i], point, ref top);
        return top;
    }

    /// <summary>The button under the point, if the topmost target is one.</summary>
    public static Button? ButtonAt(Scene scene, Vector2 point)
    {
        var button = TargetAt(scene, point)?.GetComponent<Button>();
        return button != null && button.IsActiveAndEnabled ? button : null;
    }

    /// <summary>The scroll view that holds the topmost target under the point (or is it).</summary>
    public static ScrollView? ScrollViewAt(Scene scene, Vector2 point)
    {
        for (var o = TargetAt(scene, point); o != null; o = o.Parent)
        {
            var scroll = o.GetComponent<ScrollView>();
            if (scroll != null && scroll.IsActiveAndEnabled) return scroll;
        }
        return null;
    }

    /// <summary>
    /// The last object, in drawing order, whose opaque image hides all of <paramref name="area"/>; null when
    /// nothing does. What is drawn before it inside that area cannot be seen.
    /// </summary>
    public static SceneObject? CoverOf(Scene scene, Rect area)
    {
        SceneObject? cover = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (roots[i].ActiveSelf && !roots[i].IsDestroyed) FindCover(roots[i], area, ref cover);
        return cover;
    }

    private static void FindCover(SceneObject obj, Rect area, ref SceneObject? cover)
    {
        // A front end draws an object scaled about its centre; a panel growing into place covers nothing yet.
        if (obj.Transform.LocalScale.X != 1f) return;
        var layout = obj.GetComponent<RectLayout>();
        if (layout != null && layout.Rect.Intersect(layout.Clip).Covers(area))
        {
            var image = obj.GetComponent<Image>();
            if (image is { Enabled: true, Opaque: true, Tint.A: >= 1f, FillAmount: >= 1f }) cover = obj;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroyed) FindCover(children[i], area, ref cover);
    }

    private static void Visit(SceneObject obj, Vector2 point, ref SceneObject? top)
    {
        var layout = obj.GetComponent<RectLayout>();
        if (layout != null && layout.Rect.Contains(point) && layout.Clip.Contains(point) && TakesPointer(obj))
            top = obj;
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroyed) Visit(children[i], point, ref top);
    }

    private static bool TakesPointer(SceneObject obj)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled) continue;
            if (c is Button or ScrollView) return true;
            if (c is Image { BlocksPointer: true }) return true;
        }
        return false;
    }
}
