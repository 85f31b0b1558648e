/// <summary>
/// The car's sounds as far as the drive model needs them: the reverse warning, whose switch the
/// drive step sets every frame.
/// </summary>
public class CarAudioController : Behaviour
{
    public static CarAudioController? instance;

    /// <summary>The reverse warning beep; enabled exactly while reverse is selected.</summary>
    public Behaviour? reverseSound;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
