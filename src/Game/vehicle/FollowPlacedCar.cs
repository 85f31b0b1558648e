/// <summary>Gives the driven car a camera target once the level has placed one, so the main camera follows it.</summary>
public class FollowPlacedCar : Behaviour
{
    protected override void Update()
    {
        var car = Temp.Car;
        if (car == null || car.IsDestroyed) return;
        if (car.GetComponent<CameraTarget>() == null) car.GameObject.AddComponent<CameraTarget>();
        Enabled = false;
    }
}
