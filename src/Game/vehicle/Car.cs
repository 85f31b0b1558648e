/*
 * Reads the shared CarInptController state and writes the results to the wheels, the body, the
 * lights and the reverse sound, so it never looks at a key or button itself. Start finds the body
 * and opens the controls; Update then sets the wheel values first and caps the velocity last. The
 * reverse camera methods stand apart from Update.
 */
using Platform.Physics;
using Platform.Rendering;

/// <summary>
/// The car's drive model: once per frame turns the driver input state into motor torque, brake
/// torque and a steering angle for every wheel, body drag, the steering-wheel pose, brake and
/// reverse lights, the reverse sound's switch and a speed cap.
/// </summary>
public class Car : Behaviour
{
    /// <summary>Linear drag with neither gas nor brake (full gas: 0).</summary>
    public const float CoastingDrag = 0.6f;

    /// <summary>How fast the body's drag moves towards its target, per second.</summary>
    public const float DragRate = 150f;

    public WheelScript[] wheelScritps = Array.Empty<WheelScript>();
    public float engineMaxTorque;
    public float engineMinTorque;
    public float engineInertiaTorque;
    public float brakeTorque;
    /// <summary>
    /// A drag value for the body, not a ratio: while the handbrake is on, the drag moves towards
    /// it.
    /// </summary>
    public float brakeEffeciency;
    public Transform? com;
    public float maxSteerAngle;
    public float steerSensitivity;
    public GameObject[] brakeLights = Array.Empty<GameObject>();
    public GameObject[] reverseLights = Array.Empty<GameObject>();
    public float maxSpeed = 50f;
    public Rigidbody? _rigidbody;
    public GameObject? _steering;
    public CarAudioController? _carAudioController;
    public float calculatedTorque;
    public float pushGasTimer;
    public Camera? _reverseCamera;
    public bool _isReverseCamOn;

    protected override void Start()
    {
        if (_reverseCamera != null) _reverseCamera.Enabled = false;
        _rigidbody = GetComponent<Rigidbody>();
        _carAudioController = GetComponent<CarAudioController>();
        if (_rigidbody == null) Log.Error("Car {0} has no Rigidbody; it cannot drive", Name);
        else if (com != null) _rigidbody.CenterOfMass = com.LocalPosition;
        if (CarInptController.instance != null) CarInptController.instance.CanControl = true;
        else Log.Error("Car {0} found no CarInptController in the scene", Name);
    }

    protected override void Update()
    {
        var input = CarInptController.instance;
        if (input == null) return;
        var dt = Time.DeltaTime;
        calculatedTorque = engineMaxTorque;

        // PERF: plain loop over the wheel array.
        for (var i = 0; i < wheelScritps.Length; i++)
        {
            var wheel = wheelScritps[i];
            if (wheel == null) continue;
            var torque = calculatedTorque * input.gasInput;
            // With a maximum torque of 400 and gas at 0.5, a wheel gets 200, or -200 in reverse;
            // the handbrake cuts it to 0 whatever the gas.
            wheel.engineTorqueAppllied = input.handbrakeInput ? 0f : input.reverse ? -torque : torque;
            wheel.brakeTorqueAppllied = input.handbrakeInput ? brakeTorque : 0f;
            var current = wheel.wheelCollider != null ? wheel.wheelCollider.SteerAngle : 0f;
            // Starts from the angle the collider has now and moves by a limited step: at a
            // sensitivity of 60 and a frame of 0.02 s, at most 1.2 degrees.
            wheel.steerAppllied = Mathf.MoveTowards(current, input.steerInput * maxSteerAngle, steerSensitivity * dt);
        }

        if (_steering != null)
        {
            var e = _steering.Transform.LocalEulerAngles;
            // Only Z changes, and at once, so the model wheel can run ahead of the road wheels.
            _steering.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, -(input.steerInput * maxSteerAngle));
        }

        if (_rigidbody != null)
        {
            // Gas at 0.25 gives a target of 0.45. At 0.02 s a frame the drag may move by 3, so the
            // coasting range is crossed in one step.
            var target = input.handbrakeInput ? brakeEffeciency : (1f - MathF.Abs(input.gasInput)) * CoastingDrag;
            _rigidbody.Drag = Mathf.MoveTowards(_rigidbody.Drag, target, DragRate * dt);
        }

        for (var i = 0; i < brakeLights.Length; i++) brakeLights[i]?.SetActive(input.handbrakeInput);
        for (var i = 0; i < reverseLights.Length; i++) reverseLights[i]?.SetActive(input.reverse);

        var reverseSound = _carAudioController?.reverseSound;
        if (reverseSound != null) reverseSound.Enabled = input.reverse;

        if (_rigidbody != null)
        {
            var velocity = _rigidbody.Velocity;
            var speed = velocity.Length();
            if (speed > maxSpeed)
            {
                // Keeps the direction and shortens the length: (60, 0, 80) has speed 100, and a
                // cap of 50 makes it (30, 0, 40).
                var direction = speed > 0.00001f ? velocity / speed : Vector3.Zero;
                _rigidbody.Velocity = direction * maxSpeed;
            }
        }
    }

    public void ToggleReverseCamera(bool isOn)
    {
        if (_reverseCamera != null) _reverseCamera.Enabled = isOn;
    }

    /// <summary>
    /// Remembers for SetReverseCameraToPreviousState whether the camera was on. Call the two in
    /// pairs: a second call in a row finds the camera off and forgets that it was on.
    /// </summary>
    public void DisableReverseCameraIfOn()
    {
        _isReverseCamOn = false;
        if (_reverseCamera != null && _reverseCamera.Enabled)
        {
            _isReverseCamOn = true;
            _reverseCamera.Enabled = false;
        }
    }

    public void SetReverseCameraToPreviousState()
    {
        if (!_isReverseCamOn) return;
        _isReverseCamOn = false;
        if (_reverseCamera != null && !_reverseCamera.Enabled) _reverseCamera.Enabled = true;
    }
}
