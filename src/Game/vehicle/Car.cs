/// <summary>The car's drive model.</summary>
public class Car : Behaviour
{
}
