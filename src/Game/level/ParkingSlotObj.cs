using System.Collections;
using Platform.Rendering;

/// <summary>
/// A parking objective. One frame after a side trigger is entered the slot checks, and keeps
/// checking each frame while all four sides are held: it completes once the car stands within the
/// lines (<see cref="MaxOffset"/> off centre, <see cref="MaxHeadingError"/> off the slot's heading,
/// either way round) and has stopped (<see cref="MaxParkedSpeed"/>); a side left first means "Park
/// Properly". A car flying through the slot, or stopped across it, never counts. Completion recolours
/// the markings, shows the optional panel for 3 s and switches the four object lists.
/// </summary>
public class ParkingSlotObj : Behaviour
{
    /// <summary>Seconds the checkpoint-complete panel stays up.</summary>
    public const float PanelSeconds = 3f;

    /// <summary>Colour-change progress per second (full colour after 2 s).</summary>
    public const float ColorRate = 0.5f;

    /// <summary>The colour routine runs until its progress reaches this (so about 4 s).</summary>
    public const float ColorEnd = 2f;

    /// <summary>Metres the car's centre may stand off the slot's centre, along either axis.</summary>
    public const float MaxOffset = SlotTriggerLayout.Tolerance;

    /// <summary>Degrees the car's heading may differ from the slot's (or its reverse).</summary>
    public const float MaxHeadingError = 6f;

    /// <summary>A car moving faster than this (m/s) has not parked yet.</summary>
    public const float MaxParkedSpeed = 0.5f;

    public ParkingSlotChild? left;
    public ParkingSlotChild? right;
    public ParkingSlotChild? front;
    public ParkingSlotChild? back;
    public List<ParkingSlotChild> triggerList = new();
    public bool isJobCompleted;
    public GameObject[] ToLock = Array.Empty<GameObject>();
    public GameObject[] ToUnLock = Array.Empty<GameObject>();
    public GameObject? _checkPointComplete;
    public GameObject[] ToActive = Array.Empty<GameObject>();
    public GameObject[] ToDeActive = Array.Empty<GameObject>();
    public Routine? _ParkingRoutine;
    public Color colorToAppllied = Color.White;
    public Color colorToApply = Color.Green;
    public MaterialPropertyBlock? _propBlock;
    public Renderer[] _renderer = Array.Empty<Renderer>();
    public Color ColorApplying;

    private readonly WaitForSeconds _panelWait = new(PanelSeconds);
    // Built with the slot, so the park allocates nothing.
    private readonly StatusCheck _statusCheck;
    private readonly ColorChange _colorChange;
    private readonly PanelShow _panelShow;

    public ParkingSlotObj()
    {
        _statusCheck = new StatusCheck(this);
        _colorChange = new ColorChange(this);
        _panelShow = new PanelShow(this);
    }

    protected override void Start()
    {
        SetAll(ToLock, false);
        _propBlock = new MaterialPropertyBlock();
        _propBlock.SetColor(MaterialPropertyBlock.ColorProperty, colorToAppllied);
        ApplyBlock();
        triggerList.Clear();
        if (left != null) triggerList.Add(left);
        if (right != null) triggerList.Add(right);
        if (front != null) triggerList.Add(front);
        if (back != null) triggerList.Add(back);
        PrepareCompletePanel();
        if (triggerList.Count < 4) Log.Warning("Parking slot {0} has {1} of its 4 side triggers; it can never complete", Name, triggerList.Count);
    }

    /// <summary>Readies the hidden notice now, at load, so showing it at the park builds nothing.</summary>
    private void PrepareCompletePanel()
    {
        if (_checkPointComplete != null && !_checkPointComplete.ActiveInHierarchy) GameObject.Engine.PrepareInactive(_checkPointComplete);
    }

    public void CheckStatus()
    {
        if (_ParkingRoutine != null) StopRoutine(_ParkingRoutine);
        _ParkingRoutine = StartRoutine(CheckStatusCorouting());
    }

    /// <summary>The slot's check, kept and rewound by each start so a side's entry allocates nothing.</summary>
    public IEnumerator CheckStatusCorouting() => _statusCheck;

    // PERF: runs each frame while the car stands in the slot; reads only.
    private bool KeepChecking() => AllSidesHeld() && !CarHasParked();

    private void EndCheck()
    {
        isJobCompleted = AllSidesHeld();
        if (isJobCompleted)
        {
            StartRoutine(ChangeObstacleColor());
            if (_checkPointComplete != null) StartRoutine(ShowCompletePanel());
            Log.Info("Level Complete");
            LevelEvents.Raise(LevelEvent.Slot);
            SetAll(ToLock, false);
            SetAll(ToUnLock, true);
            SetAll(ToActive, true);
            SetAll(ToDeActive, false);
        }
        else
        {
            Log.Info("Park Properly");
        }
        _ParkingRoutine = null;
    }

    /// <summary>Whether the active car stands still within the lines; with no car known only the triggers count.</summary>
    public bool CarHasParked()
    {
        var car = Temp.Car;
        if (car == null || car.IsDestroyed) return true;
        var body = car._rigidbody;
        if (body != null && body.Velocity.Length() > MaxParkedSpeed) return false;
        return IsWithinLines(car.Transform.Position, car.Transform.Forward);
    }

    /// <summary>Whether a car at <paramref name="position"/> heading along <paramref name="forward"/> stands within the lines.</summary>
    public bool IsWithinLines(Vector3 position, Vector3 forward)
    {
        var local = Transform.InverseTransformPoint(position);
        if (MathF.Abs(local.X) > MaxOffset || MathF.Abs(local.Z) > MaxOffset) return false;
        var along = Transform.InverseTransformDirection(forward);
        var heading = MathF.Atan2(along.X, along.Z) * (180f / MathF.PI);
        var off = MathF.Abs(Mathf.DeltaAngle(0f, heading));
        return off <= MaxHeadingError || 180f - off <= MaxHeadingError;
    }

    private bool AllSidesHeld()
    {
        if (triggerList.Count != 4) return false;
        for (var i = 0; i < triggerList.Count; i++)
            if (!triggerList[i].isTriggered) return false;
        return true;
    }

    public IEnumerator ChangeObstacleColor() => _colorChange;

    public IEnumerator ShowCompletePanel() => _panelShow;

    private void BeginColorChange()
    {
        _propBlock ??= new MaterialPropertyBlock();
        for (var i = 0; i < _renderer.Length; i++) _renderer[i]?.GetPropertyBlock(_propBlock);
    }

    /// <summary>One frame of the colour change at progress <paramref name="t"/>.</summary>
    private void ApplyColor(float t)
    {
        ColorApplying = Color.Lerp(colorToAppllied, colorToApply, t);
        _propBlock!.SetColor(MaterialPropertyBlock.ColorProperty, ColorApplying);
        Log.Info("Running Color Change Loop");
        ApplyBlock();
    }

    private void ApplyBlock()
    {
        for (var i = 0; i < _renderer.Length; i++) _renderer[i]?.SetPropertyBlock(_propBlock);
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        for (var i = 0; i < objects.Length; i++) objects[i]?.SetActive(active);
    }

    /// <summary>One frame after a side's entry, then each frame while all four sides are held and the car has not parked.</summary>
    private sealed class StatusCheck(ParkingSlotObj slot) : RestartableRoutine
    {
        protected override bool Resume()
        {
            if (Step == 0) return Wait(null, 1);
            if (slot.KeepChecking()) return Wait(null, 1);
            slot.EndCheck();
            return false;
        }
    }

    /// <summary>Recolours the markings over <see cref="ColorEnd"/>/<see cref="ColorRate"/> seconds, a step a frame.</summary>
    private sealed class ColorChange(ParkingSlotObj slot) : RestartableRoutine
    {
        private float _t;

        protected override void OnRewind() => _t = 0f;

        protected override bool Resume()
        {
            if (Step == 0) slot.BeginColorChange();
            else if (_t >= ColorEnd) return false;
            _t += ColorRate * Time.DeltaTime;
            slot.ApplyColor(_t);
            return Wait(null, 1);
        }
    }

    /// <summary>Shows the checkpoint-complete panel for <see cref="PanelSeconds"/>.</summary>
    private sealed class PanelShow(ParkingSlotObj slot) : RestartableRoutine
    {
        protected override bool Resume()
        {
            if (Step == 0)
            {
                slot._checkPointComplete!.SetActive(true);
                return Wait(slot._panelWait, 1);
            }
            slot._checkPointComplete!.SetActive(false);
            return false;
        }
    }
}
