using Services.Server.Storage;

namespace Services.Server.Ingest;

public static class CrashValidator
{
    public const int MaxExceptionLength = 2_000;
    public const int MaxStackLength = 32_000;
    public const int MaxSceneLength = 100;
    public const int MaxVersionLength = 50;

    public static string? Validate(CrashPayload crash, out CrashReport? report)
    {
        report = null;
        var time = "";
        var error = FieldRules.Text(crash.Id, "id", FieldRules.MaxIdLength);
        error ??= FieldRules.Time(crash.Time, "time", out time);
        error ??= FieldRules.Text(crash.Session, "session", FieldRules.MaxIdLength)
            ?? FieldRules.Text(crash.Exception, "exception", MaxExceptionLength, freeText: true)
            ?? FieldRules.Text(crash.Stack, "stack", MaxStackLength, allowEmpty: true, freeText: true)
            ?? FieldRules.Text(crash.Scene, "scene", MaxSceneLength, allowEmpty: true)
            ?? FieldRules.Text(crash.Version, "version", MaxVersionLength)
            ?? (crash.Fatal is null ? "fatal is missing" : null);
        if (error is not null)
        {
            return error;
        }
        report = new CrashReport(crash.Id!, time, crash.Session!, crash.Exception!, crash.Stack!, crash.Scene!, crash.Version!, crash.Fatal!.Value);
        return null;
    }
}
