using System.Globalization;

/// <summary>How the services' dates read in the log.</summary>
internal static class RemoteTimes
{
    public static string Text(DateTime time) =>
        time == DateTime.MinValue ? "never" : time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
