/*
 * Caches an object's world matrix and rebuilds it on demand. Each setter ignores an equal value;
 * otherwise it stores the new one and goes through Moved, which marks this transform and its
 * descendants stale and tells the owner. Nothing is multiplied until LocalToWorld is read, which
 * first brings the parent chain up to date. World-space reads and conversions all go through that
 * property, so they see pending changes.
 */
using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>
/// Local position, rotation and scale of a scene object, and its local-to-world matrix
/// (System.Numerics row-vector convention: scale, then rotation, then translation, then the parent).
/// </summary>
public sealed class Transform
{
    private readonly SceneObject owner;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// While this is true, every descendant already marked through MarkDirty is stale too, since
    /// reading a child's matrix cleans its ancestors first.
    /// </summary>
    private bool dirty = true;

    internal Transform(SceneObject owner) => this.owner = owner;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            if (owner.LaidOut) owner.Scene.MarkLayoutChanged(owner);
            Moved();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value) return;
            localRotation = value;
            Moved();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            Moved();
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
        Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                var parent = owner.Parent;
                world = parent == null ? LocalMatrix : LocalMatrix * parent.Transform.LocalToWorld;
                dirty = false;
            }
            return world;
        }
    }

    /// <summary>
    /// Setting goes through the inverse of the parent's matrix: under an unrotated parent at x = 10
    /// with scale 2, world x = 14 becomes local x = 2.
    /// </summary>
    public Vector3 WorldPosition
    {
        get => LocalToWorld.Translation;
        set
        {
            var parent = owner.Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.Transform.LocalToWorld, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>Converts a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>Converts a world-space point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    /// <summary>
    /// Writes the fields directly so that three changes cause one notification. A matrix that
    /// cannot be decomposed supplies only its translation; rotation and scale stay as they were.
    /// </summary>
    internal void SetLocalMatrix(Matrix4x4 m)
    {
        if (Matrix4x4.Decompose(m, out var s, out var r, out var t))
        {
            localScale = s;
            localRotation = r;
            localPosition = t;
        }
        else
        {
            localPosition = m.Translation;
        }
        if (owner.LaidOut) owner.Scene.MarkLayoutChanged(owner);
        Moved();
    }

    /// <summary>
    /// The owner is told even when the matrix was already stale, because MarkDirty returns early
    /// then.
    /// </summary>
    private void Moved()
    {
        MarkDirty();
        owner.MarkMoved();
    }

    internal void MarkDirty()
    {
        // Stopping here keeps repeated moves between two reads from walking the subtree again.
        if (dirty) return;
        dirty = true;
        foreach (var child in owner.ChildList) child.Transform.MarkDirty();
    }
}
