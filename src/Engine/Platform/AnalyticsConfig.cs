namespace Kelva.Engine;

/// <summary>Settings of the analytics service. The application keys are secrets of the build: never logged or written.</summary>
public sealed class AnalyticsConfig
{
    public string AndroidKey { get; set; } = "";
    public string IosKey { get; set; } = "";
    public bool VendorDebugLog { get; set; }
    public bool LocationTracking { get; set; }
    public bool RequestTrackingAuthorization { get; set; }
    public bool PushRegistration { get; set; }
}
