using Kestra.Core;
using Packages.AdNetworks.Sandbox;

namespace Packages.AdNetworks.Leadbolt;

/// <summary>
/// The Leadbolt SDK stand-in: ads are modules by name, "inapp" (an interstitial) and "reward" (a rewarded
/// video). An adapter creates the SDK's object (<see cref="LeadboltAgent.BuildTemplate"/>), calls
/// <see cref="StartSession"/> with the API key, subscribes to <see cref="ModuleCached"/> and
/// <see cref="ModuleClosed"/>, and caches the modules (<see cref="CacheModule"/>). <see cref="IsModuleReady"/>
/// tells whether a module is cached; <see cref="OpenModule"/> shows it; <see cref="ModuleClosed"/> names the
/// module and says whether it earned its reward (a "reward" module watched to the end). With
/// <c>recacheAfterClose</c> the SDK caches a module again after it closes. Events arrive on the main
/// thread in a later frame than the call that caused them.
/// </summary>
public static class LeadboltSdk
{
    internal const AdNetwork Network = AdNetwork.Leadbolt;

    public const string InAppModule = "inapp";
    public const string RewardModule = "reward";

    internal sealed class State
    {
        public bool Started, Recache;
        public double ReadyAt;
        public readonly Dictionary<string, SdkAd> Modules = new(StringComparer.Ordinal);
        public Action<string>? Cached, Opened, Clicked;
        public Action<string, string>? CacheFailed;
        public Action<string, bool>? Closed;
    }

    static State S => AdSandbox.Current.StateOf<State>();

    public static event Action<string>? ModuleCached { add => S.Cached += value; remove => S.Cached -= value; }
    /// <summary>Module name and the error text.</summary>
    public static event Action<string, string>? ModuleCacheFailed { add => S.CacheFailed += value; remove => S.CacheFailed -= value; }
    public static event Action<string>? ModuleOpened { add => S.Opened += value; remove => S.Opened -= value; }
    public static event Action<string>? ModuleClicked { add => S.Clicked += value; remove => S.Clicked -= value; }
    /// <summary>Module name, and whether the module earned its reward.</summary>
    public static event Action<string, bool>? ModuleClosed { add => S.Closed += value; remove => S.Closed -= value; }

    public static bool IsStarted => S.Started;

    public static void StartSession(string apiKey, bool recacheAfterClose)
    {
        var s = S;
        var p = AdSandbox.IdProblem(apiKey);
        if (p == null && World.Current.FindFirst<LeadboltAgent>() == null) p = "the SDK's object (" + LeadboltAgent.ObjectName + ") is not in the scene";
        if (p != null) { AdSandbox.Refuse(Network, "StartSession", p); return; }
        if (s.Started) { AdSandbox.Note(Network, "session started already"); return; }
        s.Started = true;
        s.Recache = recacheAfterClose;
        s.ReadyAt = AdSandbox.Current.Now + 0.2;
        AdSandbox.Note(Network, "session started with " + apiKey);
    }

    static string? Problem(string module)
    {
        if (!S.Started) return "the session is not started";
        if (module is not (InAppModule or RewardModule)) return "unknown module \"" + module + "\"";
        return null;
    }

    public static void CacheModule(string module)
    {
        var s = S;
        module ??= "";
        var problem = Problem(module);
        if (problem == null && s.Modules.TryGetValue(module, out var held) && (held.IsLoaded || held.IsLoading))
        {
            AdSandbox.Note(Network, "module " + module + " is cached or caching already");
            return;
        }
        var slot = new SdkAd(Network, module == RewardModule ? AdKind.Rewarded : AdKind.Interstitial, module);
        slot.Clicked = () => s.Clicked?.Invoke(module);
        if (problem == null) s.Modules[module] = slot;
        slot.Load("CacheModule", problem, () => s.Cached?.Invoke(module), e => s.CacheFailed?.Invoke(module, e), s.ReadyAt);
    }

    public static bool IsModuleReady(string module) => module != null && S.Modules.TryGetValue(module, out var m) && m.IsLoaded;

    /// <summary>Answers whether the module is up; one that cannot open is also reported closed without a reward.</summary>
    public static bool OpenModule(string module)
    {
        var s = S;
        module ??= "";
        var problem = Problem(module);
        if (problem == null && !s.Modules.ContainsKey(module)) problem = "module " + module + " is not cached";
        if (problem != null)
        {
            AdSandbox.Refuse(Network, "OpenModule", problem);
            // The SDK reports a module it could not open as closed without a reward.
            AdSandbox.Current.Post(Network, "closed", () => s.Closed?.Invoke(module, false));
            return false;
        }
        var slot = s.Modules[module];
        bool rewardModule = module == RewardModule;
        var h = new FullScreenHandlers
        {
            Opened = () => s.Opened?.Invoke(module),
            Rewarded = () => s.Closed?.Invoke(module, true),
            Closed = outcome =>
            {
                // A watched "reward" module reports its close with the reward (from the reward step,
                // before or after the close as the profile says); every other close has no reward.
                if (!(rewardModule && outcome == RewardOutcome.Completed)) s.Closed?.Invoke(module, false);
                if (s.Recache) CacheModule(module);
            },
            ShowFailed = _ => s.Closed?.Invoke(module, false),
        };
        return slot.Show("OpenModule", null, h, _ => s.Closed?.Invoke(module, false));
    }
}
