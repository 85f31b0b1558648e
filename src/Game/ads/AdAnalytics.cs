/// <summary>Sends an ad event through the analytics manager, when there is one.</summary>
internal static class AdAnalytics
{
    public static void Send(string eventName) => CloudrigManager.Instance?.CustomCloudrigAnalytics(eventName);
}
