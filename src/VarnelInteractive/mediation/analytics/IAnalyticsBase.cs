namespace VarnelInteractive.Lumora;

/// <summary>An analytics component the core starts once.</summary>
public interface IAnalyticsBase
{
    void InitializeAnalytics();
}
