/// <summary>The garage's car choice.</summary>
public class CarSelection : Behaviour
{
    /// <summary>Index of the chosen car; the menu's and the gameplay scene's car lists share one order.</summary>
    public static int currentIndex;
}
