using Kestra.Core;
using Kestra.Platform;
using Kestra.Resources;
using Kestra.UI;
using Packages.NativeServices;
using SheepHerd;
using SheepHerd.Templates;
using VarnelInteractive.Lumora;
using VarnelInteractive.Orvane;
using VarnelInteractive.Shared;
using VarnelInteractive.VarnelAds;

namespace EndToEnd;

/// <summary>
/// Every dialogue of the title, built in this process as the game builds it, over the main menu with a
/// house icon, a house banner and a house video up: while it is open it dims the views under it and
/// they take no press, and its own buttons still do.
/// </summary>
public sealed class DialogueLayerContentTests : IDisposable
{
    readonly string _data = GameProcess.TempFolder("dialogue-layers");
    readonly World _world;

    public DialogueLayerContentTests()
    {
        Log.ToConsole = false;
        AppInfo.DataFolder = _data;
        ResourceRegistry.Clear();
        ResourceRegistry.ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
        KitSingletons.Forget();
        _world = new World().MakeCurrent();
        SaveData.Instance = new SaveData();
        GameContent.Register();
        _world.Scenes.Load("GamePlay");
        Frames(3);
    }

    public void Dispose()
    {
        NativeUI.DismissAll();
        _world.Shutdown();
        KitSingletons.Forget();
        ResourceRegistry.Clear();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }


    void Frames(int n)
    {
        for (int i = 0; i < n; i++) _world.RunFrame(1.0 / 60);
    }

    public static TheoryData<string> Dialogues => new()
    {
        "SettingsScreen", "ExitScreen", "PauseDialogue", "ExitDialogue", "GameWinDialogue", "GameLooseDialogue",
        "StorePanel", "Consent", "Alert", "ShareSheet", "RatingPrompt",
    };

    [Theory]
    [MemberData(nameof(Dialogues))]
    public void An_open_dialogue_dims_the_house_views_and_takes_their_presses(string dialogue)
    {
        string suffix = VarnelAds.LandscapeSuffix;
        var views = new[] { VarnelAds.IconPath, VarnelAds.BannerPath, VarnelAds.VideoPath }
            .Select(path => SceneObject.Create(ResourceRegistry.LoadTemplate(path + suffix)!)).ToList();
        Frames(1);
        var buttons = views.Select(v => v.GetInChildren<UiButton>()!).ToList();
        Assert.All(buttons, b => Assert.True(UiSystem.CanReach(b), b.Owner.Name + " of " + b.Owner.Parent?.Name + " before any dialogue"));

        var open = Open(dialogue);
        Frames(2);

        Assert.All(buttons, b => Assert.False(UiSystem.CanReach(b), b.Owner.Name + " of a house view is reachable under " + dialogue));
        Assert.Contains(open.GetAllInChildren<UiButton>(), b => UiSystem.CanReach(b));
        // The dialogue draws after every view, and starts with a translucent cover of the whole window.
        var canvases = UiSystem.Current!.Canvases.Where(c => c.IsActiveAndEnabled).ToList();
        var dialogueCanvas = CanvasOf(open);
        Assert.All(views.Select(v => v.Get<Canvas>()!), v => Assert.True(canvases.IndexOf(v) < canvases.IndexOf(dialogueCanvas), "a view above " + dialogue));
        Assert.True(HasDim(dialogueCanvas.Owner) || HasDim(open), dialogue + " dims nothing");
    }

    SceneObject Open(string dialogue)
    {
        switch (dialogue)
        {
            case "StorePanel":
                var store = StoreTemplates.Create()!;
                store.StorePanel!.SetActive(true);
                return store.StorePanel;
            case "Consent":
                var consent = SceneObject.Create(ResourceRegistry.LoadTemplate(LM_PrivacyConsent.LandscapeTemplatePath)!);
                return consent;
            case "Alert":
                NativeUI.ShowAlert("Not enough coins", "You need 100 coins.", "Ok");
                return NativeShown();
            case "ShareSheet":
                NativeUI.ShowShareSheet(new ShareSheet { Text = "Herd", Url = "https://example.test" }, null);
                return NativeShown();
            case "RatingPrompt":
                NativeUI.RequestReview();
                return NativeShown();
            default:
                var o = _world.FindByNameIncludingInactive(dialogue) ?? throw new InvalidOperationException("no " + dialogue);
                // The level's panel hides its dialogues when it starts: let it, then open the one asked for.
                for (var up = o.Parent; up != null; up = up.Parent) up.SetActive(true);
                Frames(2);
                o.SetActive(true);
                return o;
        }
    }

    SceneObject NativeShown()
    {
        Frames(1);
        return _world.FindByName("NativeView") ?? throw new InvalidOperationException("no native view drawn");
    }

    static Canvas CanvasOf(SceneObject o)
    {
        for (var up = o; up != null; up = up.Parent)
            if (up.Get<Canvas>() is { } c) return c;
        throw new InvalidOperationException(o.Name + " is under no canvas");
    }

    // A full-window translucent picture that takes presses: the dialogue's own object or a child stretched over it.
    static bool HasDim(SceneObject root) =>
        new[] { root }.Concat(root.Transform.Children.Select(c => c.Owner)).Any(o =>
            o.Get<UiImage>() is { BlocksPointer: true } image && image.Color.A is > 0.2f and < 0.95f
            && o.Get<UiRect>() is { AnchorMin: { X: 0, Y: 0 }, AnchorMax: { X: 1, Y: 1 } });
}
