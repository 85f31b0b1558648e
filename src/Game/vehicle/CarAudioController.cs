using Platform.Audio;

/// <summary>
/// The car's engine loop, its pitch rising with speed from <see cref="PitchMin"/> to <see cref="PitchMax"/>,
/// and the reverse warning sound the drive model switches on in reverse. Silent in the garage.
/// </summary>
public class CarAudioController : Behaviour
{
    public static CarAudioController? instance;

    public AudioClip? EngineSound;
    public AudioSource? gearSource;
    public float pitchMultiplier = 1f;
    public float PitchMin = 0.4343f;
    public float PitchMax = 1.7f;
    public float currentPitch;
    public AudioSource? audioSource;
    public Car? m_CarController;
    public float crashVelocity = 10f;
    public string garageSceneName = "Garage";
    public AudioSource? crashSound;
    public AudioSource? reverseSound;

    private bool _hadControl = true;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        m_CarController = GetComponent<Car>();
        gearSource = GetComponent<AudioSource>();
        audioSource = gearSource;
        if (audioSource != null)
        {
            audioSource.Clip = EngineSound;
            audioSource.Loop = true;
            audioSource.Play();
        }
        var scene = SceneManager.GetActiveScene().Name ?? string.Empty;
        if (scene.Contains("Garage", StringComparison.Ordinal) || scene == garageSceneName)
        {
            audioSource?.Stop();
            Enabled = false;
        }
    }

    protected override void Update()
    {
        var state = CarInptController.instance;
        if (state == null || !state.CanControl)
        {
            reverseSound?.Stop();
            _hadControl = false;
            return;
        }
        // Control is back (a respawn, a prop letting go, a resume) while still in reverse: the beep starts again.
        if (!_hadControl && state.reverse && reverseSound != null && !reverseSound.IsPlaying) reverseSound.Play();
        _hadControl = true;
        var p = PitchMin + CarReadings.Speed(m_CarController) / CarReadings.MaxSpeed(m_CarController) * (PitchMax - PitchMin);
        p = MathF.Min(p, PitchMax);
        currentPitch = p;
        if (audioSource != null) audioSource.Pitch = pitchMultiplier * p;
    }

    public void UpdateReverseSound() => reverseSound?.Play();
}
