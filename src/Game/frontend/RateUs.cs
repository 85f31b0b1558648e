/// <summary>The rating panel's process-wide count of result panels shown (see <see cref="LevelCompleteUI.AfterGreetings"/>).</summary>
public partial class RateUs
{
    /// <summary>Result panels counted since the last offer; lives for the whole process.</summary>
    public static int count;
}
