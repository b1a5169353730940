using System.Numerics;

namespace HouseMiner.Engine;

/// <summary>One live particle, in the local space of its system's object.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float RemainingLifetime;
    public float StartLifetime;
    public float Size;
    public Rgba Color;
}

/// <summary>How a particle system emits and moves its particles.</summary>
public sealed class ParticleSettings
{
    public float Duration { get; set; } = 0.5f;
    public bool Loop { get; set; }
    public int Burst { get; set; } = 12;
    public float RatePerSecond { get; set; }
    public float LifetimeMin { get; set; } = 0.4f;
    public float LifetimeMax { get; set; } = 0.8f;
    public float SpeedMin { get; set; } = 40f;
    public float SpeedMax { get; set; } = 120f;
    public float SizeMin { get; set; } = 4f;
    public float SizeMax { get; set; } = 8f;
    public Vector3 Gravity { get; set; }
    /// <summary>Particles start within this radius of the centre.</summary>
    public float Radius { get; set; }
    /// <summary>Directions are drawn on a flat circle (x, y) instead of a sphere; for user-interface particles.</summary>
    public bool Flat { get; set; } = true;
    /// <summary>Only directions with a non-negative vertical part (up for 3D, up on screen for flat ones).</summary>
    public bool Upward { get; set; }
    public Rgba ColorStart { get; set; } = Rgba.White;
    public Rgba ColorEnd { get; set; } = Rgba.White.WithAlpha(0);
    public int MaxParticles { get; set; } = 200;
}

/// <summary>
/// Emits, moves and ages particles. While it is emitting it bursts at the start and then emits at a
/// rate for its duration; the live particles can be read and written as a whole.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float emitClock;
    private float emitCarry;

    public ParticleSettings Settings { get; set; } = new();

    /// <summary>Particles are drawn in the user interface (pixels) instead of the 3D view.</summary>
    public bool IsInterface { get; set => SetDrawn(ref field, value); } = true;

    public bool IsEmitting { get; private set; }
    public int ParticleCount => count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    public void Play()
    {
        IsEmitting = true;
        emitClock = 0;
        emitCarry = 0;
        Emit(Settings.Burst);
    }

    public void Stop() => IsEmitting = false;

    public void Emit(int n)
    {
        Ensure();
        if (n > 0 && count < particles.Length) MarkPictureChanged();
        var rnd = Scene.Random;
        for (var i = 0; i < n && count < particles.Length; i++)
        {
            var s = Settings;
            var dir = RandomDirection(rnd, s);
            var life = rnd.Range(s.LifetimeMin, s.LifetimeMax);
            particles[count++] = new Particle
            {
                Position = dir * rnd.Range(0, s.Radius),
                Velocity = dir * rnd.Range(s.SpeedMin, s.SpeedMax),
                RemainingLifetime = life,
                StartLifetime = life,
                Size = rnd.Range(s.SizeMin, s.SizeMax),
                Color = s.ColorStart,
            };
        }
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        var n = Math.Min(buffer.Length, count);
        Array.Copy(particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="n"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int n)
    {
        Ensure();
        n = Math.Min(n, particles.Length);
        Array.Copy(buffer, particles, n);
        if (n > 0 || count > 0) MarkPictureChanged();
        count = n;
    }

    protected internal override void OnFrame(float dt)
    {
        if (IsEmitting)
        {
            emitClock += dt;
            if (Settings.RatePerSecond > 0)
            {
                emitCarry += Settings.RatePerSecond * dt;
                var whole = (int)emitCarry;
                emitCarry -= whole;
                Emit(whole);
            }
            if (emitClock >= Settings.Duration)
            {
                if (Settings.Loop) { emitClock = 0; Emit(Settings.Burst); }
                else IsEmitting = false;
            }
        }

        // Live particles move every frame, and the last of them vanishing changes the picture too.
        if (count > 0) MarkPictureChanged();
        var gravity = Settings.Gravity;
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            var p = particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            var t = 1f - p.RemainingLifetime / p.StartLifetime;
            p.Color = Rgba.Lerp(Settings.ColorStart, Settings.ColorEnd, t);
            particles[w++] = p;
        }
        count = w;
    }

    private void Ensure()
    {
        if (particles.Length != Settings.MaxParticles) Array.Resize(ref particles, Settings.MaxParticles);
        count = Math.Min(count, particles.Length);
    }

    private static Vector3 RandomDirection(RandomSource rnd, ParticleSettings s)
    {
        if (s.Flat)
        {
            var a = rnd.Range(0f, MathF.PI * 2);
            var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            if (s.Upward && d.Y > 0) d.Y = -d.Y; // screen y grows downward
            return d;
        }
        var z = rnd.Range(-1f, 1f);
        var phi = rnd.Range(0f, MathF.PI * 2);
        var r = MathF.Sqrt(1 - z * z);
        var v = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
        if (s.Upward && v.Y < 0) v.Y = -v.Y;
        return v;
    }
}
