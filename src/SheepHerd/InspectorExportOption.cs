using Kestra.Platform;
using VarnelInteractive.Lumora;

namespace SheepHerd;

/// <summary>
/// <c>--inspector-export FILE</c>: when the run ends, the ad inspector's pages are written to FILE as one
/// JSON document (what a bug report about an ad should carry).
/// </summary>
public static class InspectorExportOption
{
    public static readonly System.CommandLine.Option<string?> Option =
        HostOption.File("--inspector-export", "write the ad inspector's pages to FILE as JSON when the run ends (see \"Ad inspector\")");

    public static void Apply(HostOptions options)
    {
        string? path = options.Get(Option);
        GameHost.RunEnding = path == null ? null : _ => LMInspector.ExportNow(path);
    }
}
