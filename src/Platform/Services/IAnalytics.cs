namespace Platform.Services;

public interface IAnalytics
{
    /// <summary>
    /// Records a named event. Cheap on the calling thread: the event is handed to a writer that
    /// keeps it in the local database; sending (if any) happens off the frame thread.
    /// </summary>
    void LogEvent(string name);
}
