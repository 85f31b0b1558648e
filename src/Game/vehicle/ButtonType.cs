namespace CarController;

/// <summary>What a dashboard button is: an ordinary input or the gear lever.</summary>
public enum ButtonType
{
    CarInput = 0,
    Gear = 1,
}
