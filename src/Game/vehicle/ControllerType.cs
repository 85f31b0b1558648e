/// <summary>The control schemes the feeder knows.</summary>
public enum ControllerType
{
    Buttons = 0,
    SteeringWheel = 1,
    Keyboard = 2,
    Tilt = 3,
}
