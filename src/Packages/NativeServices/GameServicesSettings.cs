using Kestra.Platform;
using Kestra.Resources;

namespace Packages.NativeServices;

/// <summary>
/// The game-services settings of the application, authored as a settings asset at
/// "NativeServices/GameServicesSettings" (a JSON file under the content's "Resources/").
/// A missing or broken asset gives an empty list.
/// </summary>
[Kestra.Json.StoredRecord]
public sealed class GameServicesSettings
{
    public const string ResourcePath = "NativeServices/GameServicesSettings";

    static GameServicesSettings? _current;

    public List<LeaderboardDescription> Leaderboards = new();

    /// <summary>The application's settings, read on first use.</summary>
    public static GameServicesSettings Current
    {
        get
        {
            if (_current != null) return _current;
            var loaded = ResourceRegistry.Load<GameServicesSettings>(ResourcePath);
            if (loaded == null)
            {
                Log.Warning("GameServicesSettings: no settings at '" + ResourcePath + "'; no leaderboards are configured");
                loaded = new GameServicesSettings();
            }
            loaded.Leaderboards ??= new List<LeaderboardDescription>();
            loaded.Leaderboards.RemoveAll(l => l == null);
            _current = loaded;
            return _current;
        }
        set => _current = value;
    }

    /// <summary>Reads the asset again on next use (tests, content reload).</summary>
    public static void Forget() => _current = null;
}
