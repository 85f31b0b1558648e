using Platform.Physics;
using Platform.UI;

/// <summary>Diagnostic: shows one wheel's steering angle, brake torque and motor torque as plain numbers.</summary>
public class WheelValueDebuger : Behaviour
{
    public Text? _label;
    public string _labelText = string.Empty;
    public int WheelDebugIndex;
    public Text? _steeringApplid;
    public Text? _brakeTorqueApplid;
    public Text? _motorTorqueApplid;
    public Car? _carActive;

    protected override void Start()
    {
        if (_label != null) _label.Value = _labelText;
        if (_steeringApplid != null) _steeringApplid.Value = "0";
        if (_brakeTorqueApplid != null) _brakeTorqueApplid.Value = "0";
        if (_motorTorqueApplid != null) _motorTorqueApplid.Value = "0";
        _carActive = FindObjectOfType<Car>();
    }

    protected override void Update()
    {
        if (_carActive == null || _carActive.IsDestroyed) return;
        // The car's own wheel list, so the index means the same wheel as in the drive model.
        var wheels = _carActive.wheelScritps;
        if (WheelDebugIndex < 0 || WheelDebugIndex >= wheels.Length) return;
        var wheel = wheels[WheelDebugIndex]?.wheelCollider;
        if (wheel == null) return;
        ValuesApplid(wheel.SteerAngle, wheel.BrakeTorque, wheel.MotorTorque);
    }

    // PERF: numbers go straight into the labels' buffers; unchanged values cost nothing.
    public void ValuesApplid(float streering, float brakeTorqu, float motorTorqu)
    {
        _steeringApplid?.SetNumber(streering, 2);
        _brakeTorqueApplid?.SetNumber(brakeTorqu, 2);
        _motorTorqueApplid?.SetNumber(motorTorqu, 2);
    }
}
