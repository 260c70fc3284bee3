/*
 * Pairs a name with a link; both stay null until set.
 */
namespace VarnelInteractive.Orvane;

public sealed class SocialMediaURL
{
    public string? SMName;
    public string? Link;
}
