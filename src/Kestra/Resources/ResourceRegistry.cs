using Kestra.Core;
using Kestra.Json;
using Kestra.Platform;

namespace Kestra.Resources;

/// <summary>
/// Resource paths ("VarnelInteractive/FadeSystem/Fader (Landscape)") to object templates and assets.
/// Settings assets are JSON files under the content folder's "Resources/", read strictly into their
/// record type: a value of the wrong type makes the asset unreadable rather than half-read.
/// A lookup that finds nothing answers null; it never throws.
/// </summary>
public static class ResourceRegistry
{
    static readonly Dictionary<string, ObjectTemplate> Templates = new(StringComparer.Ordinal);
    static readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
    static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>The folder that holds "Resources/"; defaults to "Content" beside the program.</summary>
    public static string ContentRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content");

    public static void RegisterTemplate(string path, ObjectTemplate template) => Templates[Normalize(path)] = template;
    public static void RegisterTemplate(string path, Func<SceneObject> build) => RegisterTemplate(path, new ObjectTemplate(LastSegment(path), build));
    public static void RegisterAsset(string path, object asset) => Assets[Normalize(path)] = asset;

    public static ObjectTemplate? LoadTemplate(string path) => Templates.GetValueOrDefault(Normalize(path));

    /// <summary>A registered asset of type T, else the JSON settings file at the path read as T, else null.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        path = Normalize(path);
        if (Assets.TryGetValue(path, out var asset)) return type.IsInstanceOfType(asset) ? asset : null;
        if (type == typeof(ObjectTemplate)) return LoadTemplate(path);
        string file = Path.Combine(ContentRoot, "Resources", path + ".json");
        if (!IsInside(file)) return null;
        if (!File.Exists(file)) return null;
        try
        {
            var value = JsonRecord.Read(File.ReadAllText(file), type, RecordReading.Strict);
            if (value != null) Assets[path] = value;
            return value;
        }
        catch (Exception e)
        {
            if (Reported.Add(path)) Log.Warning("Resource '" + path + "' could not be read: " + e.Message);
            return null;
        }
    }

    public static bool Has(string path) => Templates.ContainsKey(Normalize(path)) || Assets.ContainsKey(Normalize(path));

    /// <summary>Forgets registrations and cached assets (tests; a reload of content).</summary>
    public static void Clear()
    {
        Templates.Clear();
        Assets.Clear();
        Reported.Clear();
    }

    public static void Forget(string path) { Templates.Remove(Normalize(path)); Assets.Remove(Normalize(path)); }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    static string LastSegment(string path) { var n = Normalize(path); int i = n.LastIndexOf('/'); return i < 0 ? n : n[(i + 1)..]; }

    // Resource paths come from code and content, but a path must never walk out of the content folder.
    static bool IsInside(string file)
    {
        var root = Path.GetFullPath(Path.Combine(ContentRoot, "Resources")) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(file).StartsWith(root, StringComparison.Ordinal);
    }
}
