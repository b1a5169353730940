using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>
/// A camera that circles a centre object: it turns smoothly toward a chosen piece, rotates by itself
/// when asked, and can be turned by dragging while it is enabled. The front end reads
/// <see cref="Position"/> and <see cref="Target"/> to draw the 3D view.
/// </summary>
public sealed class OrbitCamera : Component
{
    private float yaw = 0.6f;
    private float pitch = 0.26f;
    private float targetYaw = 0.6f;
    private float targetPitch = 0.26f;
    private Vector3 focus;
    private Vector3 targetFocus;
    private float distance = 14f;
    private float targetDistance = 14f;

    private readonly Dictionary<SceneObject, Func<float, (float Distance, float LookHeight)>> framing = new();

    // The view last reported as a picture change: an easing's long tail of invisible steps is reported
    // only once it adds up to something a player could see.
    private float markedYaw = float.NaN;
    private float markedPitch;
    private float markedDistance;
    private Vector3 markedFocus;

    /// <summary>Turns smaller than this, in radians, count toward the next reported change rather than making one.</summary>
    private const float TurnStep = 0.0005f;

    public SceneObject? Center { get; private set; }

    /// <summary>
    /// How far away and how high to look while <paramref name="center"/> is the orbit centre, asked at every
    /// turn toward a piece with the pitch the camera turns to, so the view can follow what stands there.
    /// </summary>
    public void SetFraming(SceneObject center, Func<float, (float Distance, float LookHeight)> frame) => framing[center] = frame;

    /// <summary>Distance from the centre, in world units; it eases toward a new framing, and a set value holds at once.</summary>
    public float Distance
    {
        get => distance;
        set => distance = targetDistance = value;
    }

    /// <summary>The distance the camera is easing toward.</summary>
    public float TargetDistance => targetDistance;

    /// <summary>How high above the centre's origin the camera looks (where it is easing to).</summary>
    public float LookHeight { get; set; } = 2.5f;

    /// <summary>Radians per second of the automatic rotation.</summary>
    public float AutoRotateSpeed { get; set; } = 0.35f;

    public bool AutoRotate { get; set; }

    /// <summary>When false the camera never turns by itself, whatever <see cref="AutoRotate"/> says (a viewer who wants less motion).</summary>
    public bool AutoRotateAllowed { get; set; } = true;

    private bool Turning => AutoRotate && AutoRotateAllowed;

    public float MinPitch { get; set; } = 0.12f;
    public float MaxPitch { get; set; } = 1.2f;

    public Vector3 Target => focus;

    public Vector3 Position => focus + new Vector3(
        MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw)) * Distance;

    public float Yaw => yaw;

    /// <summary>Makes <paramref name="center"/> the orbit centre and turns the view toward <paramref name="piece"/>.</summary>
    public void Focus(SceneObject center, SceneObject? piece)
    {
        var changedCenter = Center != center;
        Center = center;
        var c = center.Transform.WorldPosition;
        if (piece != null)
        {
            var d = piece.Transform.WorldPosition - c;
            if (d.X * d.X + d.Z * d.Z > 0.01f) targetYaw = yaw + WrapAngle(MathF.Atan2(d.X, d.Z) - yaw);
            // Pieces higher up are seen a little more from above.
            targetPitch = Math.Clamp(0.22f + 0.02f * MathF.Max(0, d.Y), MinPitch, MaxPitch);
        }
        // A new centre is shown at once; within one the view eases as what stands there grows.
        Frame(atOnce: changedCenter);
    }

    /// <summary>
    /// Asks the framing of the current centre again, keeping the turn: for a view that changed its shape
    /// (another layout of the screen). The view takes the new framing at once, as the view itself changed.
    /// </summary>
    public void Reframe()
    {
        if (Center != null && framing.ContainsKey(Center)) Frame(atOnce: true);
    }

    /// <summary>Asks the centre's framing for the pitch turned to; the view takes it at once or eases to it.</summary>
    private void Frame(bool atOnce)
    {
        if (framing.TryGetValue(Center!, out var frame)) (targetDistance, LookHeight) = frame(targetPitch);
        targetFocus = Center!.Transform.WorldPosition + new Vector3(0, LookHeight, 0);
        if (atOnce)
        {
            focus = targetFocus;
            distance = targetDistance;
        }
        MarkIfMoved();
    }

    /// <summary>A drag by the player, in screen pixels; ignored while the camera is disabled.</summary>
    public void Drag(Vector2 pixels)
    {
        if (!Enabled) return;
        targetYaw -= pixels.X * 0.008f;
        targetPitch = Math.Clamp(targetPitch + pixels.Y * 0.006f, MinPitch, MaxPitch);
        yaw = targetYaw;
        pitch = targetPitch;
        MarkIfMoved();
    }

    protected internal override void OnFrame(float dt)
    {
        if (Turning) targetYaw += AutoRotateSpeed * dt;
        // Ease toward the wanted view; frame-rate independent.
        var k = 1f - MathF.Exp(-4f * dt);
        yaw += (targetYaw - yaw) * k;
        pitch += (targetPitch - pitch) * k;
        focus += (targetFocus - focus) * k;
        distance += (targetDistance - distance) * k;
        MarkIfMoved();
    }

    /// <summary>Whether the camera's last move was its slow turn by itself (a drift a front end may show at a lower rate), not a drag or a new framing.</summary>
    public bool Drifting { get; private set; }

    private void MarkIfMoved()
    {
        var shift = TurnStep * MathF.Max(distance, 1f);
        var turned = MathF.Abs(yaw - markedYaw) >= TurnStep;
        var rest = MathF.Abs(pitch - markedPitch) >= TurnStep || MathF.Abs(distance - markedDistance) >= shift ||
                   Vector3.Distance(focus, markedFocus) >= shift;
        if (!turned && !rest) return;
        var first = float.IsNaN(markedYaw);
        markedYaw = yaw;
        markedPitch = pitch;
        markedDistance = distance;
        markedFocus = focus;
        // Turning on its own and nothing else: a slow, steady drift rather than a change to show at once.
        Drifting = Turning && !rest && !first && MathF.Abs(targetYaw - yaw) < MathF.PI / 4;
        if (Drifting) Owner?.Scene.MarkAmbientMotion();
        else MarkPictureChanged();
    }

    private static float WrapAngle(float a) => MathF.IEEERemainder(a, MathF.PI * 2);
}
