using System.Collections;
using Platform.Rendering;

/// <summary>
/// A parking objective: completed the first time all four side triggers are held one frame after
/// an entry. Completion recolours the markings, shows the optional panel for 3 s and switches the
/// four object lists.
/// </summary>
public class ParkingSlotObj : Behaviour
{
    /// <summary>Seconds the checkpoint-complete panel stays up.</summary>
    public const float PanelSeconds = 3f;

    /// <summary>Colour-change progress per second (full colour after 2 s).</summary>
    public const float ColorRate = 0.5f;

    /// <summary>The colour routine runs until its progress reaches this (so about 4 s).</summary>
    public const float ColorEnd = 2f;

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
        if (triggerList.Count < 4) Log.Warning("Parking slot {0} has {1} of its 4 side triggers; it can never complete", Name, triggerList.Count);
    }

    public void CheckStatus()
    {
        if (_ParkingRoutine != null) StopRoutine(_ParkingRoutine);
        _ParkingRoutine = StartRoutine(CheckStatusCorouting());
    }

    public IEnumerator CheckStatusCorouting()
    {
        yield return null;
        isJobCompleted = triggerList.Count == 4;
        for (var i = 0; i < triggerList.Count; i++)
        {
            if (triggerList[i].isTriggered) continue;
            isJobCompleted = false;
            break;
        }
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

    public IEnumerator ChangeObstacleColor()
    {
        _propBlock ??= new MaterialPropertyBlock();
        for (var i = 0; i < _renderer.Length; i++) _renderer[i]?.GetPropertyBlock(_propBlock);
        var t = 0f;
        do
        {
            t += ColorRate * Time.DeltaTime;
            ColorApplying = Color.Lerp(colorToAppllied, colorToApply, t);
            _propBlock.SetColor(MaterialPropertyBlock.ColorProperty, ColorApplying);
            Log.Info("Running Color Change Loop");
            ApplyBlock();
            yield return null;
        }
        while (t < ColorEnd);
    }

    public IEnumerator ShowCompletePanel()
    {
        _checkPointComplete!.SetActive(true);
        yield return _panelWait;
        _checkPointComplete.SetActive(false);
    }

    private void ApplyBlock()
    {
        for (var i = 0; i < _renderer.Length; i++) _renderer[i]?.SetPropertyBlock(_propBlock);
    }

    private static void SetAll(GameObject[] objects, bool active)
    {
        for (var i = 0; i < objects.Length; i++) objects[i]?.SetActive(active);
    }
}
