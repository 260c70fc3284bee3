/*
 * Builds a screen of five buttons for previewing test ads. Register gives Build to the scene
 * director, and Build reads the starting network from the extra options, lays out the canvas and
 * attaches the click handlers. The local variable network is shared by the title, the handlers and
 * the native callback, so moving to the next network changes what later clicks preview.
 */
using System.Numerics;
using Kestra.Core;
using Kestra.Platform;
using Kestra.Scenes;
using Kestra.UI;
using Packages.AdNetworks.Sandbox;

namespace SheepHerd.Scenes;

/// <summary>
/// "AdDemo": shows each kind of test ad of a chosen network through the ad sandbox, with the run's ad
/// profile. "--ad-network NAME" picks the network to start with (default AdMob); "NextNetwork" cycles
/// through the nine; "ShowBanner" toggles a banner, "ShowInterstitial", "ShowRewarded" and
/// "ShowNative" load and show one. A full-screen ad waits for "AdClose" in the window.
/// </summary>
public static class AdDemoScene
{
    public const string Name = "AdDemo";

    public static void Register() => SceneDirector.Register(Name, Build);

    static void Build()
    {
        var extra = GameHost.Options?.Extra ?? Array.Empty<string>();
        var network = AdNetwork.AdMob;
        // Stops one short because a value must follow the flag; a flag in last place is ignored,
        // and of several the last one wins.
        for (int i = 0; i + 1 < extra.Count; i++)
        {
            if (extra[i] != "--ad-network") continue;
            // Names are case-sensitive. TryParse also accepts a number that names no member, so
            // IsDefined is needed to reject it.
            if (!Enum.TryParse(extra[i + 1], false, out network) || !Enum.IsDefined(network))
            {
                Log.Warning("--ad-network: unknown network '" + extra[i + 1] + "'; AdMob is shown");
                // A failed parse has already overwritten network, so the default must be set
                // again.
                network = AdNetwork.AdMob;
            }
        }
        var camera = new SceneObject("Camera");
        camera.Add<Kestra.Rendering.CameraView>();
        var canvas = UiBuild.Canvas("AdDemoCanvas");
        UiBuild.Panel(canvas, "Background", Vector2.Zero, Vector2.One, new Rgba(0.55f, 0.75f, 0.45f));
        var title = UiBuild.Label(canvas, "NetworkLabel", "", 56f, new Vector2(0f, -120f), new Vector2(1400f, 90f), Rgba.White, TextAlignment.Center, new Vector2(0.5f, 1f));
        var native = UiBuild.Label(canvas, "NativeView", "", 36f, new Vector2(0f, -260f), new Vector2(1400f, 140f), Rgba.White, TextAlignment.Center, new Vector2(0.5f, 1f));
        var icon = UiBuild.Image(canvas, "NativeIcon", null, new Vector2(-560f, -260f), new Vector2(128f, 128f), null, new Vector2(0.5f, 1f));
        // Hidden until a native preview supplies a sprite.
        icon.Owner.SetActive(false);

        void Show() => title.Text = "Test ads of " + NetworkNames.Display(network);
        Show();
        string[] names = { "ShowBanner", "ShowInterstitial", "ShowRewarded", "ShowNative", "NextNetwork" };
        for (int i = 0; i < names.Length; i++)
        {
            // A copy for each pass: the handler runs after the loop, when a captured i would
            // already be past the end of names.
            string n = names[i];
            // Centres run from -640 to 640 in steps of 320, which leaves gaps of 30 between
            // buttons 290 wide.
            var b = UiBuild.Button(canvas, n, n.Replace("Show", "Show ").Replace("NextNetwork", "Next network"),
                new Vector2(-640f + i * 320f, 0f), new Vector2(290f, 100f), new Vector2(0.5f, 0.5f), null, 34f);
            b.Clicked.Add(() =>
            {
                var sandbox = AdSandbox.Current;
                switch (n)
                {
                    case "ShowBanner": sandbox.Preview(network, AdKind.Banner); break;
                    case "ShowInterstitial": sandbox.Preview(network, AdKind.Interstitial); break;
                    case "ShowRewarded": sandbox.Preview(network, AdKind.Rewarded); break;
                    case "ShowNative":
                        sandbox.Preview(network, AdKind.Native, who =>
                        {
                            native.Text = "Sponsored - Test Advertiser (" + who + " test native ad)\nInstall Now";
                            icon.Sprite = TestAdArt.IconOf(network);
                            icon.Owner.SetActive(true);
                        });
                        break;
                    default:
                        // Wraps from the last network to the first, which relies on the enum's
                        // values running from 0 without gaps: with nine, (8 + 1) % 9 is 0.
                        network = (AdNetwork)(((int)network + 1) % Enum.GetValues<AdNetwork>().Length);
                        Show();
                        break;
                }
            });
        }
        Log.Info("AdDemo ready: " + network);
    }
}
