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
    public Color ColorRed = new(1f, 0.1f, 0.08f);
    public Color ColorGreen = new(0.1f, 1f, 0.3f);
    public Color ColorYellow = new(1f, 0.8f, 0.1f);
    public Color ColorRedDiff = new(0.3f, 0.05f, 0.05f);
    public Color ColorGreenDiff = new(0.04f, 0.25f, 0.08f);
    public Color ColorYellowDiff = new(0.3f, 0.24f, 0.04f);
    public BarrierTriggerObj? _barrierToActive;
    public bool isTrafficLightOn;
    public Color colorToApply;
    public GameObject? _timerObject;
    public Text? _timerText;
    public float Speed = 1f;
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
        if (isTrafficLightOn) return;
        isTrafficLightOn = true;
        LevelEvents.Raise(LevelEvent.Light);
        StartRoutine(LightCycle());
    }

    /// <summary>Lights the red lamp without starting the cycle.</summary>
    public void ActiveTraffic2() => StartRoutine(LampChange(_rendererRed, _propBlockRed!, ColorRedDiff, ColorRed));

    public IEnumerator LightCycle()
    {
        var hasTimer = _timerObject != null && _timerText != null;
        yield return StartRoutine(LampChange(_rendererRed, _propBlockRed!, ColorRedDiff, ColorRed));
        if (hasTimer) yield return StartRoutine(Countdown(RedCountdown, RedText));
        _timerText?.SetNumber(0);
        yield return StartRoutine(LampChange(_rendererRed, _propBlockRed!, ColorRed, ColorRedDiff));

        yield return StartRoutine(LampChange(_rendererYellow, _propBlockYellow!, ColorYellowDiff, ColorYellow));
        if (hasTimer) yield return StartRoutine(Countdown(YellowCountdown, YellowText));
        if (_timerText != null)
        {
            _timerText.SetNumber(0);
            _timerText.Color = GreenText;
        }
        yield return StartRoutine(LampChange(_rendererYellow, _propBlockYellow!, ColorYellow, ColorYellowDiff));

        if (hasTimer) _timerObject!.SetActive(false);
        yield return StartRoutine(LampChange(_rendererGreen, _propBlockGreen!, ColorGreenDiff, ColorGreen));
        if (_barrierToActive != null)
        {
            _barrierToActive.isActive = true;
            _barrierToActive.OpenBarrier();
        }
        yield return null;
    }

    private IEnumerator Countdown(int from, Color color)
    {
        _timerText!.Enabled = true;
        _timerText.SetNumber(0);
        _timerText.Color = color;
        _timerObject!.SetActive(true);
        for (var n = from; n >= 1; n--)
        {
            _timerText.SetNumber(n);
            yield return _second;
        }
    }

    /// <summary>One lamp fades from <paramref name="from"/> to <paramref name="to"/> over the fade time; the change lasts a little longer.</summary>
    public IEnumerator LampChange(Renderer? renderer, MaterialPropertyBlock block, Color from, Color to)
    {
        Log.Info("Call Color Change");
        renderer?.GetPropertyBlock(block);
        Timer = 0f;
        Log.Info("Running Color Change1111");
        var t = 0f;
        // PERF: per frame while a lamp changes; no allocation.
        while (Timer < LampChangeTime)
        {
            Timer += Time.DeltaTime;
            t += Time.DeltaTime / LampFadeTime;
            colorToApply = Color.Lerp(from, to, Math.Clamp(t, 0f, 1f));
            block.SetColor(MaterialPropertyBlock.ColorProperty, colorToApply);
            renderer?.SetPropertyBlock(block);
            yield return null;
            Log.Info("Running Color Change");
        }
    }

    private static void Dark(Renderer? renderer, MaterialPropertyBlock block, Color color)
    {
        block.SetColor(MaterialPropertyBlock.ColorProperty, color);
        renderer?.SetPropertyBlock(block);
    }
}
