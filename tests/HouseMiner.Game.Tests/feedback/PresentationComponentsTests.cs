/*
 * Steps small scenes by hand and compares positions, anchors and flags with values worked out from
 * the set-up. The particle tests mostly go through Flight, whose constructor builds and starts a
 * scene; a test then calls Burst, advances time with Run or Scene.Step and reads First or the
 * particle count. The other tests add components to a bare scene and call Start before they step
 * it or read a result. Each test builds its own scene, so only the two constant points are shared.
 */
using System.Numerics;
using HouseMiner.Engine;

namespace HouseMiner.Game.Tests.Feedback;

/// <summary>
/// The small presentation components on a scene of their own: particles steered from a spawn point to a
/// target, landing exactly at the end of their lives; the safe-area fit; the relayed score trigger and
/// an object hidden by an animation event.
/// </summary>
public class PresentationComponentsTests
{
    /// <summary>
    /// From and To differ in both x and y, so an error on either axis shows. Halfway between them
    /// is (200, 120, 0).
    /// </summary>
    private static readonly Vector3 From = new(100, 200, 0);
    private static readonly Vector3 To = new(300, 40, 0);

    /// <summary>A started scene with a particle system (lifetimes of exactly one second, no motion of its own) and the steering.</summary>
    private sealed class Flight
    {
        public readonly Scene Scene = new(3);
        public readonly ParticleSystem System;
        public readonly CustomParticles Steering;
        public readonly SceneObject Spawn;
        public readonly SceneObject Target;

        /// <summary>
        /// The steering gets its spawn, target and auto flag before Scene.Start, because auto
        /// decides at the start whether the system emits. systemAt moves only the particle system's
        /// object; spawn and target stay where they are.
        /// </summary>
        public Flight(bool auto = false, Vector3? systemAt = null, int burst = 5)
        {
            Spawn = Scene.CreateObject("spawn");
            Spawn.Transform.LocalPosition = From;
            Target = Scene.CreateObject("target");
            Target.Transform.LocalPosition = To;
            var obj = Scene.CreateObject("coins");
            obj.Transform.LocalPosition = systemAt ?? Vector3.Zero;
            System = obj.AddComponent<ParticleSystem>();
            // With both lifetimes at 1, seconds flown equal the fraction of life used. The
            // positions the tests expect have no term for the speed of 50, so they hold only if
            // the steering decides where a particle is. MaxParticles lies above the largest burst
            // used here, 150, so it is not the limit that the buffer test meets.
            System.Settings = new ParticleSettings
            {
                Duration = 0.2f,
                Burst = burst,
                LifetimeMin = 1,
                LifetimeMax = 1,
                SpeedMin = 50,
                SpeedMax = 50,
                MaxParticles = 300,
            };
            Steering = obj.AddComponent<CustomParticles>();
            Steering.Spawn = Spawn.Transform;
            Steering.Target = Target.Transform;
            Steering.auto = auto;
            Scene.Start();
        }

        public void Run(float seconds, float dt = 0.05f)
        {
            // The margin absorbs float rounding in the summed t. For 0.5 s at 0.05 the loop must
            // take ten steps; a sum that came out just under 0.5 would otherwise add an eleventh
            // and shift every expected position.
            for (var t = 0f; t < seconds - 1e-4f; t += dt) Scene.Step(dt);
        }

        /// <summary>The world position of the first live particle.</summary>
        public Vector3 First => System.Owner.Transform.TransformPoint(System.Live[0].Position);
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, the particle is at {actual}");

    /// <summary>
    /// The three runs add up to one whole life: 0.5 + 0.45 + 0.05. At 0.95 s a twentieth of the way
    /// is left, which puts the particle at (290, 48, 0).
    /// </summary>
    [Fact]
    public void A_particle_starts_at_the_spawn_is_halfway_at_half_its_life_and_lands_on_the_target_as_it_ends()
    {
        var flight = new Flight();
        flight.Steering.Burst(1);
        Near(From, flight.First);
        flight.Run(0.5f);
        Near((From + To) / 2, flight.First);
        flight.Run(0.45f);
        Near(To - (To - From) * 0.05f, flight.First);
        // The last moment of its life is the target itself.
        Near(To, CustomParticles.FlightPoint(From, To, 0, 1));
        // This step uses up the life and removes the particle, so First would have nothing to
        // read. That is why the landing point is checked through FlightPoint instead, with 0 of 1
        // second left.
        flight.Run(0.05f);
        Assert.Equal(0, flight.System.ParticleCount);
    }

    [Fact]
    public void A_target_moved_during_the_flight_is_turned_to_in_the_next_frame()
    {
        var flight = new Flight();
        flight.Steering.Burst(3);
        flight.Run(0.25f);
        var moved = new Vector3(-80, 500, 0);
        flight.Target.Transform.LocalPosition = moved;
        // This step brings the flight to 0.3 s. The particle is expected at (46, 290, 0), on the
        // straight line from From to the new target, so its place is worked out afresh and not
        // bent gradually away from the old path.
        flight.Scene.Step(0.05f);
        // Seven tenths of the way: three tenths of its life are over.
        Near(moved - (moved - From) * 0.7f, flight.First);
    }

    [Fact]
    public void The_spawn_is_read_in_the_system_s_own_space_and_is_its_world_position_only_when_the_system_sits_at_the_origin()
    {
        var offset = new Vector3(40, -10, 0);
        var flight = new Flight(systemAt: offset);
        flight.Steering.Burst(1);
        // The spawn's (100, 200, 0) is taken as a local position, and First converts it to world
        // space, which adds the system's offset: (140, 190, 0).
        Near(From + offset, flight.First);
    }

    [Fact]
    public void Without_auto_the_system_is_not_started_and_particles_come_only_from_bursts()
    {
        var flight = new Flight(auto: false);
        flight.Run(0.5f);
        Assert.False(flight.System.IsEmitting);
        Assert.Equal(0, flight.System.ParticleCount);
        flight.Steering.Burst(4);
        Assert.Equal(4, flight.System.ParticleCount);

        // The counterpart with auto on: the burst from the settings is out as soon as the scene
        // has started, without a step. Six differs from the default of five, so the count must
        // come from the argument.
        var started = new Flight(auto: true, burst: 6);
        Assert.True(started.System.IsEmitting);
        Assert.Equal(6, started.System.ParticleCount);
    }

    [Fact]
    public void A_system_keeps_at_most_the_shared_buffer_s_hundred_particles_and_steering_them_allocates_nothing()
    {
        var flight = new Flight();
        flight.Steering.Burst(150);
        // The cap is read after stepping, not straight after the burst. These steps also serve as
        // a warm-up, so first-time allocations fall outside the measurement.
        flight.Run(0.1f);
        Assert.Equal(CustomParticles.BufferSize, flight.System.ParticleCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The particles are 0.6 s old at the end of this run, so none dies and all hundred are
        // steered throughout the measurement.
        flight.Run(0.5f, dt: 0.01f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Without_a_particle_system_the_steering_switches_itself_off()
    {
        var scene = new Scene();
        var steering = scene.CreateObject("nothing").AddComponent<CustomParticles>();
        scene.Start();
        scene.Step(0.1f);
        Assert.False(steering.Enabled);
    }

    /// <summary>
    /// The rows are a full-screen safe area, one that loses 90 pixels of height at the top, and one
    /// between side bars. In the last, the left edge is 230 / 1000 = 0.23 and the right edge (230 +
    /// 540) / 1000 = 0.77.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0, 0, 1080, 2340, 0, 0, 1, 1)]
    [InlineData(1080, 2340, 0, 0, 1080, 2250, 0, 0, 1, 2250 / 2340f)]
    [InlineData(1000, 800, 230, 0, 540, 800, 0.23f, 0, 0.77f, 1)]
    public void The_panel_s_anchors_are_the_safe_area_s_corners_as_fractions_of_the_screen(int width, int height,
        float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var scene = new Scene { Screen = new ScreenInfo(width, height, new Rect(x, y, w, h)) };
        var panel = scene.CreateObject("panel");
        var layout = panel.AddComponent<RectLayout>();
        panel.AddComponent<SafeAreaFitter>();
        scene.Start();
        Assert.Equal(new Vector2(minX, minY), layout.AnchorMin);
        // The maximum is compared to five decimals, which leaves room for float rounding; the
        // minimum above has to match exactly.
        Assert.Equal(maxX, layout.AnchorMax.X, 5);
        Assert.Equal(maxY, layout.AnchorMax.Y, 5);
    }

    [Fact]
    public void The_fit_follows_a_window_that_changes_size_and_an_object_without_a_layout_is_left_alone()
    {
        var scene = new Scene { Screen = new ScreenInfo(540, 960, new Rect(0, 0, 540, 960)) };
        var panel = scene.CreateObject("panel");
        var layout = panel.AddComponent<RectLayout>();
        panel.AddComponent<SafeAreaFitter>();
        // No assertion follows for this object. It passes if neither the start nor the change of
        // screen throws for want of a layout.
        scene.CreateObject("plain").AddComponent<SafeAreaFitter>();
        scene.Start();
        // There is no step after this assignment, so the fit has to react to the change of screen
        // itself. The right anchor becomes (130 + 540) / 800.
        scene.Screen = new ScreenInfo(800, 960, new Rect(130, 0, 540, 960));
        Assert.Equal(130 / 800f, layout.AnchorMin.X, 5);
        Assert.Equal(670 / 800f, layout.AnchorMax.X, 5);
    }

    [Fact]
    public void An_animation_event_relays_the_score_trigger_and_another_hides_the_object()
    {
        var scene = new Scene();
        var counter = scene.CreateObject("counter").AddComponent<Animator>();
        var effect = scene.CreateObject("effect");
        var relay = effect.AddComponent<AnimEvent>();
        relay.scoreAnimation = counter;
        var hide = effect.AddComponent<DisableObject>();
        hide.obj = effect;
        var clip = effect.AddComponent<Animator>();
        clip.BindTrigger("play", new AnimationClip("play", 1).AddEvent(0.5f, relay.ScoreAddAnimationEvent).AddEvent(1, hide.DisableObj));
        scene.Start();
        clip.SetTrigger("play");
        // Twelve steps reach 0.6 s, past the event at 0.5 but short of the one at 1.
        for (var i = 0; i < 12; i++) scene.Step(0.05f);
        Assert.Equal(1, counter.TimesFired(AnimEvent.ScoreTrigger));
        Assert.True(effect.ActiveSelf);
        // Ten more steps reach 1.1 s, past the second event. The score count must still be 1
        // afterwards, so the first event does not fire again.
        for (var i = 0; i < 10; i++) scene.Step(0.05f);
        Assert.False(effect.ActiveSelf);
        Assert.Equal(1, counter.TimesFired(AnimEvent.ScoreTrigger));
    }
}
