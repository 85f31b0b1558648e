using Services.Server.Storage;

namespace Services.Server.Ingest;

/// <summary>All-or-nothing check of an event batch: one bad event rejects the whole batch.</summary>
public static class EventBatchValidator
{
    public const int MaxEvents = 500;

    public static string? Validate(EventBatchPayload batch, out List<AnalyticsEvent> events)
    {
        events = [];
        if (batch.Events is null)
        {
            return "events is missing";
        }
        if (batch.Events.Count == 0)
        {
            return "events is empty";
        }
        if (batch.Events.Count > MaxEvents)
        {
            return $"events holds {batch.Events.Count} events; at most {MaxEvents} are accepted per batch";
        }
        events = new List<AnalyticsEvent>(batch.Events.Count);
        for (var i = 0; i < batch.Events.Count; i++)
        {
            var e = batch.Events[i];
            var at = $"events[{i}]";
            if (e is null)
            {
                return $"{at} is null";
            }
            var time = "";
            var error = FieldRules.Text(e.Id, at + ".id", FieldRules.MaxIdLength) ?? NameError(e.Name, at + ".name");
            error ??= FieldRules.Time(e.Time, at + ".time", out time);
            error ??= FieldRules.Text(e.Session, at + ".session", FieldRules.MaxIdLength);
            if (error is not null)
            {
                events.Clear();
                return error;
            }
            events.Add(new AnalyticsEvent(e.Id!, e.Name!, time, e.Session!));
        }
        return null;
    }

    private static string? NameError(string? name, string field)
    {
        if (name is null)
        {
            return $"{field} is missing";
        }
        return Names.IsValid(name) ? null : $"{field} must be 1 to {Names.MaxLength} letters, digits or underscores";
    }
}
