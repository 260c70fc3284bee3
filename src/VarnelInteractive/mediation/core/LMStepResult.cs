namespace VarnelInteractive.Lumora;

/// <summary>What one entry of a waterfall came to.</summary>
public enum LMStepResult
{
    /// <summary>The network was ready and was told to show; the walk ended here.</summary>
    Shown,
    /// <summary>Ready and told to show, but the network answered the show call with "no" (nothing on screen); the walk goes on.</summary>
    ShowRefused,
    /// <summary>The network had no ad ready (it may have asked for one meanwhile).</summary>
    NotReady,
    /// <summary>The network's adapter is not running in this game.</summary>
    NoAdapter,
    /// <summary>The entry names no network that serves this kind ("NONE", a network without banners).</summary>
    NotServed,
}
