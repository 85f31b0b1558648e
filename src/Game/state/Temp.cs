/// <summary>Holds the car being driven in the current gameplay scene.</summary>
public static class Temp
{
    public static Car? Car;
}
