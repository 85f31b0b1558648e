/// <summary>
/// Shakes the camera briefly whenever the device is asked to vibrate: the desktop stand-in for a
/// phone's buzz on a knock. Runs after the camera followers, which set the pose afresh every frame.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Peak tilt in degrees at the start of a shake.</summary>
    public float amplitude = 1.2f;

    /// <summary>Wobbles per second.</summary>
    public float frequency = 28f;

    private readonly Action<float> _onVibrated;
    private float _remaining;
    private float _duration;

    public CameraShake() => _onVibrated = Begin;

    public bool IsShaking => _remaining > 0f;

    protected override void OnEnable() => Device.Vibrated += _onVibrated;

    protected override void OnDisable() => Device.Vibrated -= _onVibrated;

    protected override void LateUpdate()
    {
        if (_remaining <= 0f) return;
        _remaining -= Time.DeltaTime;
        var fade = Mathf.Clamp01(_remaining / _duration);
        var phase = (_duration - _remaining) * frequency * 2f * MathF.PI;
        var pitch = MathF.Sin(phase) * amplitude * fade;
        var roll = MathF.Sin(phase * 1.7f + 1f) * amplitude * 0.6f * fade;
        Transform.Rotate(new Vector3(pitch, 0f, roll));
    }

    private void Begin(float seconds)
    {
        _duration = MathF.Max(seconds, 0.05f);
        _remaining = _duration;
    }
}
