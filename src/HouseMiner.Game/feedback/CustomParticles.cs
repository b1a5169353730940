using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// Steers every live particle of its particle system along a straight line from <see cref="Spawn"/> to
/// <see cref="Target"/>, so that each particle reaches the target exactly when its life ends: a coin
/// that leaves the mining button lands on the coin counter as it vanishes. Both ends are read every
/// frame, so a moving end bends the flights. All instances share one buffer of 100 particles, so the
/// steering allocates nothing.
/// </summary>
[ExecutionOrder(100)] // after the particle systems of the frame have aged their particles
public sealed class CustomParticles : Component
{
    /// <summary>How many particles one system can be steered with, and so keeps at most.</summary>
    public const int BufferSize = 100;

    /// <summary>Start point of the flight, taken in the particle system's own space (see <see cref="OnFrame"/>).</summary>
    public Transform Spawn = null!;

    /// <summary>End point of the flight, a world position.</summary>
    public Transform Target = null!;

    /// <summary>Start the particle system when the screen starts.</summary>
    public bool auto;

    /// <summary>The steered system: the one on this component's own object unless one is given.</summary>
    public ParticleSystem? system;

    /// <summary>The working buffer of every instance; instances run one after another on the main thread.</summary>
    internal static readonly Particle[] particles = new Particle[BufferSize];

    /// <summary>Live particles read in the last frame.</summary>
    public int count;

    protected override void OnStart()
    {
        system ??= GetComponent<ParticleSystem>();
        if (system == null)
        {
            // Nothing to steer: no per-frame work from now on.
            Enabled = false;
            return;
        }
        if (auto) system.Play();
    }

    /// <summary>Emits <paramref name="amount"/> particles at once; they start their flight at the spawn point.</summary>
    public void Burst(int amount)
    {
        system ??= GetComponent<ParticleSystem>();
        if (system == null || amount <= 0) return;
        system.Emit(amount);
        // On their line at once, so that a burst made after this frame's steering is not drawn off it.
        if (Enabled && Spawn != null && Target != null) Steer();
    }

    protected override void OnFrame(float dt) => Steer();

    private void Steer()
    {
        var s = system!;
        count = s.GetParticles(particles);
        if (count == 0) return;
        var local = s.Owner.Transform;
        var toWorld = local.LocalToWorld;
        Matrix4x4.Invert(toWorld, out var toLocal);
        // The spawn's position read as a point of the system's own space: its world position exactly when
        // the system's transform is the identity (placed at the origin, unrotated, unscaled).
        var start = Vector3.Transform(Spawn.WorldPosition, toWorld);
        var target = Target.WorldPosition;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Position = Vector3.Transform(FlightPoint(start, target, p.RemainingLifetime, p.StartLifetime), toLocal);
        }
        s.SetParticles(particles, count);
    }

    /// <summary>
    /// Where a particle is on the line from <paramref name="start"/> to <paramref name="target"/>: at the
    /// start at birth, halfway at half its life, at the target when its life is over.
    /// </summary>
    public static Vector3 FlightPoint(Vector3 start, Vector3 target, float remaining, float lifetime)
    {
        var f = lifetime > 0 ? Math.Clamp(remaining / lifetime, 0f, 1f) : 0f;
        return target - (target - start) * f;
    }
}
