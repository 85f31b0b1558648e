using Platform.Storage;
using Platform.UI;

/// <summary>One car of the garage: its price, whether it is still locked, and its spot on the turntable.</summary>
public sealed class MenuCar : Behaviour
{
    /// <summary>Price in coins; 0 or less makes the car free.</summary>
    public int cost = 5000;

    /// <summary>The car's garage spot (local position), taken the first time it is shown.</summary>
    public Vector3 initialPosition;

    /// <summary>The car's picture for the greeting after buying.</summary>
    public Sprite? carSprite;

    /// <summary>The name shown in the garage.</summary>
    public string displayName = "";

    public bool isPurchased;

    /// <summary>Locked while the store holds no key named like this object and the car costs something.</summary>
    public bool isLocked => cost > 0 && !Prefs.HasKey(GameObject.Name);

    public void Show() => GameObject.SetActive(true);

    public void Hide()
    {
        GameObject.SetActive(false);
        Transform.Position = initialPosition;
    }

    protected override void OnEnable()
    {
        if (initialPosition.LengthSquared() < 1e-10f) initialPosition = Transform.LocalPosition;
        else Transform.LocalPosition = initialPosition;
    }
}
