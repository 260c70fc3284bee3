namespace VarnelInteractive.Lumora;

/// <summary>A banner network whose banner the core can destroy rather than hide (the AdMob adapter).</summary>
internal interface IDestroysBanner
{
    void DestroyBanner();
}
