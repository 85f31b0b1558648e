/// <summary>Hides its object (and another) once it has been drawn a few frames: a warm-up that then costs nothing.</summary>
public sealed class HideAfterFrames : Behaviour
{
    public int frames = 2;
    public GameObject? also;

    private int _seen;

    protected override void Update()
    {
        if (++_seen < frames) return;
        also?.SetActive(false);
        GameObject.SetActive(false);
    }
}
