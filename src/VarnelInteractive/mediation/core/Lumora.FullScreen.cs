namespace VarnelInteractive.Lumora;

// Spacing of full-screen ads: when the latest one (network or house) was shown.
public sealed partial class Lumora
{
    /// <summary>Real seconds since start at which the latest interstitial (network or house) was shown; null before the first.</summary>
    public double? LastFullScreenAdAt { get; private set; }

    void FullScreenAdShown() => LastFullScreenAdAt = Owner.World.Clock.RealSinceStart;

    /// <summary>
    /// Whether a full-screen ad now would come less than <paramref name="leastSeconds"/> real seconds after
    /// the latest one (0 or less: no cap), with the seconds since that one.
    /// </summary>
    public bool IsFullScreenCapped(float leastSeconds, out double sinceLast)
    {
        sinceLast = LastFullScreenAdAt is { } at ? Owner.World.Clock.RealSinceStart - at : double.PositiveInfinity;
        return leastSeconds > 0f && sinceLast < leastSeconds;
    }
}
