/// <summary>What a tutorial step waits for before its next button may be pressed.</summary>
public enum TutorialGoal
{
    None,
    Gas,
    Brake,
    Steer,
    Turn,
    Reverse,
    SlotDone,
    Finish,
}

/// <summary>
/// Binds the tutorial's steps to the course: each frame it checks what the step on show asks of the
/// player (gas, brake, steering, the turn, reverse gear, a parked slot) and enables the next button
/// once it is done. Starts the tutorial with the course and records it as done at the finish.
/// </summary>
public class TutorialCourse : Behaviour
{
    /// <summary>Speed (m/s) the gas step asks for.</summary>
    public float gasSpeed = 2f;

    /// <summary>Speed (m/s) under which the brake step counts the car as stopped.</summary>
    public float stoppedSpeed = 0.3f;

    /// <summary>Steering input the steering step asks for.</summary>
    public float steerAmount = 0.5f;

    /// <summary>The turn is done once the car heads within this many degrees of <see cref="turnHeading"/> past <see cref="turnPastX"/>.</summary>
    public float turnHeading = 90f;
    public float turnTolerance = 25f;
    public float turnPastX = 8f;

    public TutorialManager? manager;

    /// <summary>What each step waits for, by step index.</summary>
    public TutorialGoal[] goals = Array.Empty<TutorialGoal>();

    /// <summary>The slot each <see cref="TutorialGoal.SlotDone"/> step waits for, by step index.</summary>
    public ParkingSlotObj?[] slots = Array.Empty<ParkingSlotObj?>();

    private bool _braked;
    private bool _started;
    private int _enabledFor = -1;

    protected override void Update()
    {
        var tutorial = manager;
        if (tutorial == null) return;
        if (!_started)
        {
            _started = true;
            UIManager.Instance?.StartTutorial();
        }
        var step = tutorial.currentStepIndex;
        if (step == _enabledFor || step < 0 || step >= goals.Length) return;
        if (!IsDone(step)) return;
        _enabledFor = step;
        tutorial.EnableNextButton();
        if (goals[step] == TutorialGoal.Finish) UIManager.Instance?.SetTutorialKey();
    }

    // PERF: reads the input state and the car; no allocation.
    private bool IsDone(int step)
    {
        var input = CarInptController.instance;
        var car = Temp.Car;
        var speed = car?._rigidbody?.Velocity.Length() ?? 0f;
        switch (goals[step])
        {
            case TutorialGoal.Gas:
                return input != null && input.gasInput > 0.1f && speed > gasSpeed;
            case TutorialGoal.Brake:
                if (input != null && input.handbrakeInput && input.CanControl) _braked = true;
                return _braked && speed < stoppedSpeed;
            case TutorialGoal.Steer:
                return input != null && MathF.Abs(input.steerInput) > steerAmount;
            case TutorialGoal.Turn:
                if (car == null) return false;
                var yaw = Platform.Rotation.ToEuler(car.Transform.Rotation).Y;
                return car.Transform.Position.X > turnPastX && MathF.Abs(Mathf.DeltaAngle(yaw, turnHeading)) < turnTolerance;
            case TutorialGoal.Reverse:
                return input != null && input.reverse;
            case TutorialGoal.SlotDone:
                var slot = step < slots.Length ? slots[step] : null;
                return slot != null && slot.isJobCompleted;
            case TutorialGoal.Finish:
                return UIManager.Instance is { LastCompleteStars: >= 0 };
            default:
                return true;
        }
    }
}
