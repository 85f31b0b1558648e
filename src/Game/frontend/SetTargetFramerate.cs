/// <summary>Applies a target frame rate when its scene starts; writing <see cref="targetFrameRate"/> applies it at once.</summary>
public sealed class SetTargetFramerate : Behaviour
{
    public int m_TargetFrameRate = 60;

    public int targetFrameRate
    {
        get => m_TargetFrameRate;
        set
        {
            m_TargetFrameRate = value;
            Time.TargetFrameRate = value;
        }
    }

    protected override void Start() => Time.TargetFrameRate = m_TargetFrameRate;
}
