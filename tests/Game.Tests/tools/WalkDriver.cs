using Platform.Input;
using Platform.Physics;

namespace Game.Tests.tools;

/// <summary>
/// Drives the car closed-loop from what it reads each frame (position, heading, speed, the tutorial's
/// step): the driving school round the turn, into bay 1, backwards into bay 2 and through the finish,
/// and mode 3's level 1 into its slot and through the finish. It says what it wants as
/// <see cref="WalkDrive"/>; the hands turn that into the device's controls.
/// </summary>
public sealed class WalkDriver
{
    private static readonly Vector2[] CourseTurn = { new(0f, -24f), new(3f, -15f), new(10f, -12f), new(22f, -12f) };
    private static readonly Vector2[] CourseFinish = { new(14f, -11f), new(16f, -2f), new(16f, 30f) };
    private static readonly Vector2[] LevelSlot = { new(0f, 20.3f) };
    private static readonly Vector2[] LevelFinish = { new(0f, 60f) };

    private readonly Engine _engine;
    private readonly WalkHands _hands;
    private int _waypoint;
    private int _lastStep = -1;
    private bool _gearToReverse, _gearToDrive, _parked;
    private double _gearAt = -1;

    public WalkDriver(Engine engine, WalkHands hands)
    {
        _engine = engine;
        _hands = hands;
    }

    /// <summary>One frame of the driving school: drive the step, press Next when it offers itself.</summary>
    public void Course(TutorialManager t, LevelsManager levels)
    {
        var car = levels.Car!;
        var step = t.currentStepIndex;
        if (step != _lastStep)
        {
            // Steps 4 and 5 share the way round the turn; step 8 starts the way to the finish.
            if (step is 4 or 8) _waypoint = 0;
            _lastStep = step;
        }
        var ready = t.nextButton != null && t.nextButton.Interactable && t.nextButton.GameObject.ActiveInHierarchy && t.tutorialPanel!.ActiveInHierarchy;
        if (ready && Platform.UI.UiNavigator.IsReachable(t.nextButton!))
        {
            // Hands off while pressing Next (the mouse lets go of the controls to click it).
            if (_hands.Device != WalkDevice.Mouse) Apply(step == 3 ? new WalkDrive(false, true, 0f) : WalkDrive.Idle, car);
            _hands.Press(t.nextButton!);
            return;
        }
        var (p, heading, speed) = Read(car);
        switch (step)
        {
            case 1: Apply(new WalkDrive(true, false, 0f), car); break;
            case 2: Apply(new WalkDrive(false, true, 0f), car); break;
            case 3: Apply(new WalkDrive(false, false, 1f), car); break;
            case 4:
            case 5: Apply(Steer(p, heading, speed, CourseTurn, 3f, false), car); break;
            case 6:
                if (!_gearToReverse) _gearToReverse = Gear(car);
                else Apply(new WalkDrive(false, true, 0f), car);
                break;
            case 7:
            {
                var steer = Math.Clamp(Mathf.DeltaAngle(90f, heading) / 10f + (12f - -car.Transform.Position.Z) * 0.3f, -1f, 1f);
                var left = p.X - 8f;
                var wanted = Math.Clamp(left * 0.5f, 0f, 2.5f);
                var brake = left < 0.3f || speed > wanted + 0.4f;
                Apply(new WalkDrive(!brake && speed < wanted, brake, steer), car);
                break;
            }
            case 8:
                if (!_gearToDrive)
                {
                    _gearToDrive = Gear(car);
                    if (_gearToDrive) _gearAt = _hands.Now;
                }
                else if (_hands.Now < _gearAt + 0.5) Apply(WalkDrive.Idle, car);
                else Apply(Steer(p, heading, speed, CourseFinish, 4f, true), car);
                break;
            default: Apply(WalkDrive.Idle, car); break;
        }
    }

    /// <summary>One frame of level 1: straight up into the slot, stop, then on through the finish.</summary>
    public void Level1(LevelsManager levels)
    {
        var car = levels.Car!;
        var slots = new List<ParkingSlotObj>();
        _engine.FindObjectsOfType(slots);
        foreach (var slot in slots)
            if (slot.isJobCompleted) _parked = true;
        // One waypoint each way.
        _waypoint = 0;
        var (p, heading, speed) = Read(car);
        Apply(_parked ? Steer(p, heading, speed, LevelFinish, 4f, true) : Steer(p, heading, speed, LevelSlot, 4f, false), car);
    }

    /// <summary>Lets go of every control.</summary>
    public void Stop(LevelsManager? levels)
    {
        if (_hands.Device == WalkDevice.Mouse) _hands.Pointer.Release();
        else if (levels?.Car != null) Apply(WalkDrive.Idle, levels.Car);
    }

    private static (Vector2 P, float Heading, float Speed) Read(GameObject car)
    {
        var p = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
        var fwd = car.Transform.Forward;
        var heading = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        var speed = car.GetComponent<Rigidbody>()!.Velocity.Length();
        return (p, heading, speed);
    }

    /// <summary>Heads for the waypoints in turn; stops on the last one unless driving <paramref name="through"/> it.</summary>
    private WalkDrive Steer(Vector2 p, float heading, float speed, Vector2[] waypoints, float top, bool through)
    {
        while (_waypoint < waypoints.Length - 1 && Vector2.Distance(p, waypoints[_waypoint]) < 2.5f) _waypoint++;
        var target = waypoints[_waypoint];
        var wanted = MathF.Atan2(target.X - p.X, target.Y - p.Y) * 180f / MathF.PI;
        var steer = Math.Clamp(Mathf.DeltaAngle(heading, wanted) / 25f, -1f, 1f);
        var left = !through && _waypoint == waypoints.Length - 1 ? Vector2.Distance(p, target) : 99f;
        var speedWanted = Math.Clamp(left * 0.5f, 0f, top);
        var brake = left < 0.35f || speed > speedWanted + 0.4f;
        return new WalkDrive(!brake && speed < speedWanted, brake, steer);
    }

    /// <summary>Flips the gear (R, the pad's north button, or a click on the lever); false while the hands are busy.</summary>
    private bool Gear(GameObject car)
    {
        if (_hands.Device != WalkDevice.Mouse)
        {
            Apply(WalkDrive.Idle, car);
            _hands.Tap(Key.R, GamepadButton.North);
            return true;
        }
        var controls = _engine.FindObjectOfType<MobileButtons>()!;
        return _hands.Pointer.TryClick(WalkHands.Centre(controls.gearButton!.GetComponent<Platform.UI.RectTransform>()!));
    }

    private void Apply(WalkDrive want, GameObject car)
    {
        var left = want.Steer < -WalkDrive.DeadBand;
        var right = want.Steer > WalkDrive.DeadBand;
        switch (_hands.Device)
        {
            case WalkDevice.Keyboard:
                _hands.HoldKey(Key.W, want.Gas);
                _hands.HoldKey(Key.S, want.Brake);
                _hands.HoldKey(Key.A, left);
                _hands.HoldKey(Key.D, right);
                break;
            case WalkDevice.Gamepad:
                _hands.SetAxis(PadAxis.RightTrigger, want.Gas ? 1f : 0f);
                _hands.SetAxis(PadAxis.LeftTrigger, want.Brake ? 1f : 0f);
                _hands.SetAxis(PadAxis.LeftStickX, right ? 1f : left ? -1f : 0f);
                break;
            case WalkDevice.Mouse:
                var controls = _engine.FindObjectOfType<MobileButtons>();
                if (controls != null) _hands.Pointer.Drive(want, car.GetComponent<Rigidbody>()!.Velocity.Length(), controls);
                break;
        }
    }
}
