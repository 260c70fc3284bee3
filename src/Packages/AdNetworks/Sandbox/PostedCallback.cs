/*
 * Carries one callback from Post to DeliverDue, which drops it if its Ad was disposed.
 */
namespace Packages.AdNetworks.Sandbox;

internal sealed class PostedCallback
{
    public long Seq;
    public double Due;
    public double PostedAt;
    public long PostedFrame;
    /// <summary>
    /// Scene count at posting, or -1 for no hold.
    /// </summary>
    public int HoldUntilSceneChange = -1;
    public AdNetwork Network;
    public string Label = "";
    public SandboxAd? Ad;
    public Action Action = null!;
}
