/*
 * Exercises the camera followers, the drag panel and a few self-moving objects by building them in
 * Run.Build, advancing frames with Run.Step and reading back transforms and fields. MainCamera and
 * Target supply the shared camera and car. Input comes from State or from direct calls such as
 * OnDrag and Change. Expected motion is a rate multiplied by elapsed frame time, so step counts
 * and Run.FrameTime decide the numbers.
 */
using Platform.Rendering;

namespace Game.Tests.vehicle;

public sealed class CameraTests : ControlsFixture
{
    /// <summary>
    /// Both followers sit on one camera, so the spring one starts disabled and leaves the movement
    /// to the smooth one. A spring test must swap the two flags itself.
    /// </summary>
    private (Camera Camera, SmoothFollow Smooth, SpringFollow Spring) MainCamera(Vector3 position)
    {
        return Run.Build(() =>
        {
            new GameObject("State").AddComponent<CarInptController>();
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.Position = position;
            var camera = go.AddComponent<Camera>();
            var smooth = go.AddComponent<SmoothFollow>();
            var spring = go.AddComponent<SpringFollow>();
            spring.Enabled = false;
            return (camera, smooth, spring);
        });
    }

    /// <summary>
    /// The car attaches itself to the camera's followers when it starts, so build the camera first
    /// and run a step before relying on the link.
    /// </summary>
    private CameraTarget Target(Vector3 position, float yaw = 0f)
    {
        return Run.Build(() =>
        {
            var go = new GameObject("Car");
            go.Transform.Position = position;
            go.Transform.EulerAngles = new Vector3(0, yaw, 0);
            return go.AddComponent<CameraTarget>();
        });
    }

    [Fact]
    public void Yaw_blends_the_shorter_way()
    {
        // From 350 to 10 the shorter way is +20 degrees, so half of it gives 360. The result is
        // not wrapped, which is why full weight gives 370 and not 10.
        Assert.Equal(360f, Mathf.LerpAngle(350f, 10f, 0.5f), 4);
        Assert.Equal(370f, Mathf.LerpAngle(350f, 10f, 3f), 4); // the weight is clamped to 1
    }

    [Fact]
    public void Target_start_places_the_camera_behind_it_and_the_smooth_follower_trails_and_looks_at_it()
    {
        var (camera, smooth, spring) = MainCamera(new Vector3(0, 5, -20));
        var target = Target(new Vector3(10, 0, 0));
        Run.Step();
        Assert.Same(target, smooth.target);
        Assert.Same(target.Transform, spring.target);
        Assert.Equal(3f, target.rDamping);

        Run.StepSeconds(10);
        // Ten seconds let the damping die out. The car faces +Z from (10, 0, 0), so the camera
        // rests 6.4 behind and 1.4 above it.
        var p = camera.Transform.Position;
        Assert.Equal(10f, p.X, 2);
        Assert.Equal(-6.4f, p.Z, 2);
        Assert.Equal(1.4f, p.Y, 2);
        var toTarget = Vector3.Normalize(target.Transform.Position - p);
        Assert.True(Vector3.Dot(camera.Transform.Forward, toTarget) > 0.999f);

        // A later target replaces the first.
        var second = Target(new Vector3(-50, 0, 0));
        Run.Step();
        Assert.Same(second, smooth.target);
    }

    [Fact]
    public void Yaw_damping_relaxes_while_accelerating_and_recovers_after()
    {
        MainCamera(Vector3.Zero);
        var target = Target(Vector3.Zero);
        Run.Step();
        State.gasInput = 1f;
        Run.Step(60);
        Assert.Equal(1.1f, target.rotationDamping, 1);
        var low = target.rotationDamping;
        State.gasInput = 0f;
        Run.Step(60);
        // Each frame closes 1/60 of the gap to 3, so after 60 frames about 0.365 of the gap
        // remains: from 1.1 the damping climbs to about 2.31.
        Assert.Equal(3f - (3f - low) * MathF.Pow(1f - 1f / 60f, 60), target.rotationDamping, 3);
    }

    [Fact]
    public void Spring_follower_at_rest_stays_and_a_zero_speed_cap_drops_the_velocity()
    {
        var (camera, smooth, spring) = MainCamera(new Vector3(0, 2, -4));
        smooth.Enabled = false;
        spring.Enabled = true;
        spring.m_Height = 2f;
        spring.m_Damping = 5f;
        spring.m_MaxSpeed = 10f;
        var target = Run.Build(() => new GameObject("T").Transform);
        spring.target = target;
        Run.Step(10);
        // With height 2, the camera already starts at the spring's rest point for a target at the
        // origin, so nothing may move it.
        Assert.Equal(new Vector3(0, 2, -4), camera.Transform.Position);

        spring.m_MaxSpeed = 0f;
        // The target moves along Z only, so any X velocity left after the step would be a
        // remainder of this 100.
        spring.velocity = new Vector3(100, 0, 0);
        target.Position = new Vector3(0, 0, 1);
        Run.Step();
        // The velocity was zeroed before the spring step, so the move is the spring's alone: toward the new aim.
        Assert.True(spring.velocity.X == 0f && spring.velocity.Z > 0f);
    }

    [Fact]
    public void Toggle_switches_followers()
    {
        var (camera, smooth, spring) = MainCamera(Vector3.Zero);
        var toggle = Run.Build(() => camera.GameObject.AddComponent<ToggleCamera>());
        toggle.smoothFollow = smooth;
        toggle.springFollow = spring;
        toggle.Change();
        Assert.True(spring.Enabled);
        Assert.False(smooth.Enabled);
        toggle.Change();
        Assert.False(spring.Enabled);
        Assert.True(smooth.Enabled);
    }

    [Fact]
    public void Drag_panel_turns_the_target_or_moves_the_camera_height_within_limits()
    {
        var (_, smooth, _) = MainCamera(Vector3.Zero);
        var target = Target(Vector3.Zero);
        var panel = Run.Build(() => new GameObject("Panel").AddComponent<PanelDragBehavior>());
        panel.camera = smooth;
        Run.Step();

        // A drag of 100 lowers the height to 0.4, and an equal one then takes off only 0.1 because
        // 0.3 is the floor. The opposite drag stops at the ceiling of 2.
        panel.OnDrag(Pointer.At(0, 0, 0, 100));
        Assert.Equal(0.4f, target.height, 4);
        panel.OnDrag(Pointer.At(0, 0, 0, 100));
        Assert.Equal(0.3f, target.height, 4);
        panel.OnDrag(Pointer.At(0, 0, 0, -300));
        Assert.Equal(2f, target.height, 4);

        panel.OnDrag(Pointer.At(0, 0, 50, 10));
        Assert.Equal(10f, target.Transform.LocalEulerAngles.Y, 3);
    }

    [Fact]
    public void Drag_panel_spin_decays_until_its_resting_rate()
    {
        var (_, smooth, _) = MainCamera(Vector3.Zero);
        Target(Vector3.Zero);
        var panel = Run.Build(() => new GameObject("Panel").AddComponent<PanelDragBehavior>());
        panel.camera = smooth;
        panel.rotate = true;
        Run.Step();
        panel.OnDrag(Pointer.At(0, 0, 50, 0));
        Assert.Equal(500f, panel.acceleration);
        Run.Step();
        // One frame removes a share of twice the frame time: at 1/60 s, 500 falls to about 483.3.
        Assert.Equal(500f * (1f - Run.FrameTime * 2f), panel.acceleration, 2);
        Run.StepSeconds(10);
        Assert.InRange(panel.acceleration, 6.5f, 7f);
        // Exact equality ten frames later shows that the decay has stopped, not merely become
        // slow.
        var settled = panel.acceleration;
        Run.Step(10);
        Assert.Equal(settled, panel.acceleration);
    }

    [Fact]
    public void Orbit_waits_a_second_then_turns_at_25_degrees_per_second()
    {
        var rotate = Run.Build(() =>
        {
            var centre = new GameObject("Centre").Transform;
            var go = new GameObject("Orbiter");
            go.Transform.Position = new Vector3(10, 0, 0);
            var r = go.AddComponent<CameraRotate>();
            r.targetObject = centre;
            return r;
        });
        // 0.125 is exact in binary, so eight frames add up to precisely one second and rounding
        // cannot shift the end of the wait.
        Run.FrameTime = 0.125f;
        Run.Step(8); // exactly one second: still waiting
        Assert.Equal(new Vector3(10, 0, 0), rotate.Transform.Position);
        Run.Step(8);
        var p = rotate.Transform.Position;
        Assert.Equal(10f, new Vector2(p.X, p.Z).Length(), 3);
        Assert.Equal(25f, MathF.Abs(MathF.Atan2(p.Z, p.X) * Mathf.Rad2Deg), 2);
        Run.Step(80);
        p = rotate.Transform.Position;
        // Eleven seconds of turning make 275 degrees. Atan2 reports only -180 to 180, here 85, so
        // the negated angle of -85 is wrapped to 275.
        Assert.Equal(275f, Mathf.Repeat(-MathF.Atan2(p.Z, p.X) * Mathf.Rad2Deg, 360f), 1);
    }

    [Fact]
    public void Marker_bobs_at_0_8_per_second_between_its_heights()
    {
        var marker = Run.Build(() =>
        {
            var go = new GameObject("Arrow");
            go.Transform.Position = new Vector3(0, 1, 0);
            var a = go.AddComponent<AnimationDirection>();
            a.maxPos = 1.5f;
            return a;
        });
        Run.FrameTime = 0.1f;
        Run.Step(2);
        // Comparing two consecutive frames keeps the start-up out of the result: 0.8 per second
        // over 0.1 s is 0.08.
        var y1 = marker.Transform.Position.Y;
        Run.Step();
        Assert.Equal(0.08f, marker.Transform.Position.Y - y1, 3);
        Run.StepSeconds(20);
        Assert.InRange(marker.Transform.Position.Y, 0.85f, 1.6f);
    }

    [Fact]
    public void Title_turns_to_face_away_from_the_camera()
    {
        var title = Run.Build(() =>
        {
            var cam = new GameObject("Cam").Transform;
            cam.Position = new Vector3(0, 0, -10);
            var t = new GameObject("Title").AddComponent<CarTitleHack>();
            // At yaw 90 the title faces along X, square to the expected +Z, so the check passes
            // only if it really turns.
            t.Transform.EulerAngles = new Vector3(0, 90, 0);
            t.camera = cam;
            return t;
        });
        Run.StepSeconds(3);
        Assert.True(Vector3.Dot(title.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }
}
