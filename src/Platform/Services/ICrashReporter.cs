namespace Platform.Services;

public interface ICrashReporter
{
    /// <summary>When set, uncaught exceptions are reported as fatal crashes.</summary>
    bool ReportUncaughtExceptionsAsFatal { get; set; }

    /// <summary>Records an uncaught exception durably (on disk when this returns).</summary>
    void RecordUncaught(Exception exception, string scene);
}
