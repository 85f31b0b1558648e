/*
 * Steps through lamp fades and countdowns once a collider enters the trigger, and ends by opening
 * a barrier. The entry starts a kept cycle routine whose numbered cases each wait on a nested
 * routine, either a lamp fade or a countdown, and name the case to resume at. Those nested
 * routines are reused objects that For fills in just before the wait, so each holds one job at a
 * time. Colours reach the renderers through one property block per lamp, which Awake must create
 * before Start or a fade uses it.
 */
using System.Collections;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// A traffic light that holds the car at its barrier: the first car to reach it starts the cycle,
/// red with a countdown, yellow with a countdown, then green, which opens the barrier.
/// </summary>
public class TrafficLightController : Behaviour, ITriggerEnterHandler
{
    public static readonly Color RedText = new(1f, 0f, 0f, 1f);
    public static readonly Color YellowText = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color GreenText = new(0f, 1f, 0f, 1f);

    public GameObject? RedLight;
    public GameObject? YellowLight;
    public GameObject? GreenLight;
    public Renderer? _rendererRed;
    public Renderer? _rendererYellow;
    public Renderer? _rendererGreen;
    public MaterialPropertyBlock? _propBlockRed;
    public MaterialPropertyBlock? _propBlockYellow;
    public MaterialPropertyBlock? _propBlockGreen;
    /// <summary>
    /// Lit colours, the target when a lamp comes on. They are separate from the text colours above,
    /// which tint the countdown digits.
    /// </summary>
    public Color ColorRed = new(1f, 0.1f, 0.08f);
    public Color ColorGreen = new(0.1f, 1f, 0.3f);
    public Color ColorYellow = new(1f, 0.8f, 0.1f);
    /// <summary>
    /// Dim resting colours: Start paints the lamps with them, and red and yellow fade back to them
    /// after their countdowns.
    /// </summary>
    public Color ColorRedDiff = new(0.3f, 0.05f, 0.05f);
    public Color ColorGreenDiff = new(0.04f, 0.25f, 0.08f);
    public Color ColorYellowDiff = new(0.3f, 0.24f, 0.04f);
    public BarrierTriggerObj? _barrierToActive;
    /// <summary>
    /// Latch set by the first entry and not cleared by this class, so later entries return early.
    /// </summary>
    public bool isTrafficLightOn;
    public Color colorToApply;
    public GameObject? _timerObject;
    public Text? _timerText;
    public float Speed = 1f;
    /// <summary>
    /// Seconds into the current lamp change. It lives on the controller, so lamp changes share it
    /// and each zeroes it on its first step.
    /// </summary>
    public float Timer;

    /// <summary>Seconds of the red countdown (5, 4, 3, 2, 1).</summary>
    public int RedCountdown = 5;

    /// <summary>Seconds of the yellow countdown (2, 1).</summary>
    public int YellowCountdown = 2;

    /// <summary>Seconds a lamp takes to reach its new colour.</summary>
    public float LampFadeTime = 1.5f;

    /// <summary>Seconds a lamp change lasts.</summary>
    public float LampChangeTime = 1.6f;

    private readonly WaitForSeconds _second = new(1f);
    private readonly CycleRoutine _cycle;
    private readonly LampChangeRoutine _redOnly;

    public TrafficLightController()
    {
        _cycle = new CycleRoutine(this);
        // Separate from the cycle's own lamp routine, so lighting red alone does not retarget a
        // fade the cycle is waiting on.
        _redOnly = new LampChangeRoutine(this);
    }

    protected override void Awake()
    {
        _propBlockRed = new MaterialPropertyBlock();
        _propBlockYellow = new MaterialPropertyBlock();
        _propBlockGreen = new MaterialPropertyBlock();
    }

    protected override void Start()
    {
        Dark(_rendererRed, _propBlockRed!, ColorRedDiff);
        Dark(_rendererYellow, _propBlockYellow!, ColorYellowDiff);
        Dark(_rendererGreen, _propBlockGreen!, ColorGreenDiff);
    }

    public void OnTriggerEnter(Collider other)
    {
        // The collider itself is not examined; whichever enters first starts the cycle.
        if (isTrafficLightOn) return;
        isTrafficLightOn = true;
        LevelEvents.Raise(LevelEvent.Light);
        StartRoutine(_cycle);
    }

    /// <summary>Lights the red lamp without starting the cycle.</summary>
    public void ActiveTraffic2() => StartRoutine(_redOnly.For(_rendererRed, _propBlockRed!, ColorRedDiff, ColorRed));

    /// <summary>The light's cycle (kept: starting it again restarts it).</summary>
    public IEnumerator LightCycle() => _cycle;

    /// <summary>One lamp fades from <paramref name="from"/> to <paramref name="to"/> over the fade time; the change lasts a little longer.</summary>
    public IEnumerator LampChange(Renderer? renderer, MaterialPropertyBlock block, Color from, Color to) =>
        new LampChangeRoutine(this).For(renderer, block, from, to);

    /// <summary>Red with its countdown, yellow with its countdown, then green, which opens the barrier; each step waits for the one before.</summary>
    private sealed class CycleRoutine(TrafficLightController light) : RestartableRoutine
    {
        private readonly LampChangeRoutine _lamp = new(light);
        private readonly CountdownRoutine _countdown = new(light);
        private bool _hasTimer;

        protected override bool Resume()
        {
            var l = light;
            switch (Step)
            {
                case 0:
                    // Checked once per cycle; the countdown dereferences both objects without a
                    // null check and relies on this result.
                    _hasTimer = l._timerObject != null && l._timerText != null;
                    return Wait(_lamp.For(l._rendererRed, l._propBlockRed!, l.ColorRedDiff, l.ColorRed), 1);
                case 1:
                    if (_hasTimer) return Wait(_countdown.For(l.RedCountdown, RedText), 2);
                    // Without a timer the countdown is skipped and the lamp starts to dim in the
                    // same step.
                    goto case 2;
                case 2:
                    l._timerText?.SetNumber(0);
                    // Red fades out completely before yellow starts, since the single lamp routine
                    // serves both.
                    return Wait(_lamp.For(l._rendererRed, l._propBlockRed!, l.ColorRed, l.ColorRedDiff), 3);
                case 3:
                    return Wait(_lamp.For(l._rendererYellow, l._propBlockYellow!, l.ColorYellowDiff, l.ColorYellow), 4);
                case 4:
                    if (_hasTimer) return Wait(_countdown.For(l.YellowCountdown, YellowText), 5);
                    goto case 5;
                case 5:
                    // Tests the text alone, not _hasTimer, because the text may be set without its
                    // timer object. A green 0 stays up while yellow dims.
                    if (l._timerText != null)
                    {
                        l._timerText.SetNumber(0);
                        l._timerText.Color = GreenText;
                    }
                    return Wait(_lamp.For(l._rendererYellow, l._propBlockYellow!, l.ColorYellow, l.ColorYellowDiff), 6);
                case 6:
                    if (_hasTimer) l._timerObject!.SetActive(false);
                    return Wait(_lamp.For(l._rendererGreen, l._propBlockGreen!, l.ColorGreenDiff, l.ColorGreen), 7);
                case 7:
                    // Reached only after the green change has ended. With the default times that
                    // is about 15 s after the start: five lamp changes of 1.6 s plus countdowns of
                    // 5 s and 2 s.
                    if (l._barrierToActive != null)
                    {
                        l._barrierToActive.isActive = true;
                        l._barrierToActive.OpenBarrier();
                    }
                    return Wait(null, 8);
                default:
                    return false;
            }
        }
    }

    /// <summary>The countdown shown over the light, a number a second.</summary>
    private sealed class CountdownRoutine(TrafficLightController light) : RestartableRoutine
    {
        private int _from;
        private Color _color;
        private int _n;

        public CountdownRoutine For(int from, Color color)
        {
            _from = from;
            _color = color;
            return this;
        }

        protected override bool Resume()
        {
            var text = light._timerText!;
            if (Step == 0)
            {
                text.Enabled = true;
                text.SetNumber(0);
                text.Color = _color;
                light._timerObject!.SetActive(true);
                _n = _from;
            }
            // Tested before showing, so 1 stays up for its full second and 0 is not counted. A
            // start value below 1 ends at once, leaving the timer object switched on.
            if (_n < 1) return false;
            // Shows the number, then lowers it: from 2 it shows 2, waits a second, shows 1, waits,
            // and ends.
            text.SetNumber(_n--);
            return Wait(light._second, 1);
        }
    }

    /// <summary>One lamp's colour change; kept and given its lamp before each start.</summary>
    private sealed class LampChangeRoutine(TrafficLightController light) : RestartableRoutine
    {
        private Renderer? _renderer;
        private MaterialPropertyBlock _block = null!;
        private Color _from;
        private Color _to;
        private float _t;

        public LampChangeRoutine For(Renderer? renderer, MaterialPropertyBlock block, Color from, Color to)
        {
            _renderer = renderer;
            _block = block;
            _from = from;
            _to = to;
            return this;
        }

        // PERF: per frame while a lamp changes; no allocation.
        protected override bool Resume()
        {
            if (Step == 0)
            {
                Log.Info("Call Color Change");
                // Loads the renderer's present properties first, as only the colour is changed
                // before the block is written back.
                _renderer?.GetPropertyBlock(_block);
                light.Timer = 0f;
                Log.Info("Running Color Change1111");
                _t = 0f;
            }
            else Log.Info("Running Color Change");
            // Ends the change by Timer, not by the fade's progress. LampChangeTime must be at
            // least LampFadeTime for the lamp to reach its target: at 0.75 s of a 1.5 s fade it is
            // only halfway.
            if (!(light.Timer < light.LampChangeTime)) return false;
            light.Timer += Time.DeltaTime;
            _t += Time.DeltaTime / light.LampFadeTime;
            // Progress passes 1 during the last 0.1 s of the default times, so the clamp holds the
            // lamp at its target colour.
            light.colorToApply = Color.Lerp(_from, _to, Math.Clamp(_t, 0f, 1f));
            _block.SetColor(MaterialPropertyBlock.ColorProperty, light.colorToApply);
            _renderer?.SetPropertyBlock(_block);
            return Wait(null, 1);
        }
    }

    private static void Dark(Renderer? renderer, MaterialPropertyBlock block, Color color)
    {
        block.SetColor(MaterialPropertyBlock.ColorProperty, color);
        renderer?.SetPropertyBlock(block);
    }
}
