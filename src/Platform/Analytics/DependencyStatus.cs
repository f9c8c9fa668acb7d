namespace Platform.Analytics;

/// <summary>Result of the app-analytics service's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableDisabled,
    UnavailableOther,
}
