namespace Kelva.Engine;

public sealed record AnalyticsEvent(string Category, string Name, long? Value, DateTimeOffset Time);

/// <summary>The analytics service: configured once, then records events of a category, a name and an optional number.</summary>
public interface IAnalytics
{
    void Configure(AnalyticsConfig config);
    bool isConfigured { get; }
    void TrackEvent(string category, string name, long? value = null);
}
