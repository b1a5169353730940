using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>Makes its object breathe gently (a slow change of size), to draw the eye to something that waits for a tap.</summary>
public sealed class Pulse : Component
{
    public float Amount = 0.06f;
    public float Period = 1.1f;
    private float time;

    // A gentle loop that waits for a tap: the window may draw it at its slower rate for idle motion.
    protected override void OnCreate() => Owner.Ambient = true;

    protected override void OnFrame(float dt)
    {
        // A player who asked for less motion sees the object hold still at its own size.
        if (GameManager.instance?.ReducedMotion == true)
        {
            if (time != 0)
            {
                time = 0;
                Owner.Transform.LocalScale = Vector3.One;
            }
            return;
        }
        time += dt;
        if (time > Period) time -= Period;
        var s = 1 + Amount * MathF.Sin(time / Period * MathF.Tau);
        Owner.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
