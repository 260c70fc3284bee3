/*
 * Pairs a platform with its link, both plain text and null until set.
 */
namespace VarnelInteractive.Orvane;

public sealed class MoreFunURL
{
    public string? Platform;
    public string? Link;
}
