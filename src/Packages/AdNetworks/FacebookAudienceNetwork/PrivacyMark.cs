using Kestra.Core;
using Kestra.UI;

namespace Packages.AdNetworks.FacebookAudienceNetwork;

/// <summary>The small "why this ad" element of a native view: handed the ad, it shows its label.</summary>
public sealed class PrivacyMark : Component
{
    public AudienceNative? Ad { get; private set; }

    public void Bind(AudienceNative ad)
    {
        Ad = ad;
        var text = Get<UiText>() ?? GetInChildren<UiText>();
        if (text != null) text.Text = ad?.ChoicesText ?? "";
    }
}
