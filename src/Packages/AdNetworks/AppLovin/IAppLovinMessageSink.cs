namespace Packages.AdNetworks.AppLovin;

/// <summary>
/// A component on the listener object (see <see cref="AppLovinSdk.ListenOn"/>) that takes the SDK's
/// events as text messages, such as "LOADEDBANNER" or "REWARDAPPROVEDINFO|coins|1".
/// </summary>
public interface IAppLovinMessageSink
{
    void OnAppLovinMessage(string message);
}
