using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Kestra.Tests;

/// <summary>Mechanical guards on the layering: who may reference the window library, the game and each other, and what the engine core may name.</summary>
public class LayeringTests
{
    static string RepoRoot()
    {
        // Tests run from a build output folder, so this climbs parent by parent until the solution
        // file is found; past the drive root dir becomes null and the method throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SheepHerd.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    static IEnumerable<(string Project, XDocument Doc)> Projects() =>
        Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src"), "*.csproj", SearchOption.AllDirectories)
            .Select(p => (Path.GetFileNameWithoutExtension(p), XDocument.Load(p)));

    static IEnumerable<string> Refs(XDocument doc, string kind) =>
        doc.Descendants(kind).Select(e => (string?)e.Attribute("Include") ?? "");

    [Fact]
    public void Only_the_window_backend_and_the_app_reference_the_window_library()
    {
        foreach (var (name, doc) in Projects())
        {
            bool uses = Refs(doc, "PackageReference").Any(r => r.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
            if (name is "Kestra.Raylib") continue;
            Assert.False(uses, name + " must not reference the window library");
        }
    }

    [Theory]
    [InlineData("Kestra", new[] { "Packages", "VarnelInteractive", "SheepHerd", "Kestra.Raylib" })]
    [InlineData("Packages", new[] { "VarnelInteractive", "SheepHerd", "Kestra.Raylib" })]
    [InlineData("VarnelInteractive", new[] { "SheepHerd", "Kestra.Raylib" })]
    public void Lower_layers_do_not_reference_upper_layers(string project, string[] forbidden)
    {
        var match = Projects().Where(p => p.Project == project).ToList();
        if (match.Count == 0) return; // layer not built yet
        // References are paths, so they are cut to bare project names:
        // "../Kestra.Raylib/Kestra.Raylib.csproj" becomes "Kestra.Raylib", which is then compared
        // as a whole name.
        var refs = Refs(match[0].Doc, "ProjectReference").Select(Path.GetFileNameWithoutExtension).ToList();
        foreach (var f in forbidden) Assert.DoesNotContain(f, refs);
    }

    // The layer map: the projects of ours that each src project may reference; null for the app, which ties them together.
    // The record generator runs in the compiler only (it describes an assembly's JSON records), so any layer may use it.
    static readonly Dictionary<string, string[]?> MayReference = new()
    {
        ["RecordGenerator"] = [],
        ["Kestra"] = ["RecordGenerator"],
        ["Kestra.Raylib"] = ["Kestra"],
        ["Wire"] = [],
        ["Packages"] = ["Kestra", "Wire", "RecordGenerator"],
        ["VarnelInteractive"] = ["Kestra", "Packages", "Wire", "RecordGenerator"],
        ["ConfigServer"] = ["Wire"],
        ["SheepHerd"] = null,
    };

    public static TheoryData<string> SourceProjects() => new(Projects().Select(p => p.Project));

    [Theory]
    [MemberData(nameof(SourceProjects))]
    public void Each_project_references_only_what_the_layer_map_allows(string project)
    {
        Assert.True(MayReference.TryGetValue(project, out string[]? allowed), project + " is not on the layer map: give it its row");
        if (allowed == null) return;
        var ours = Projects().Select(p => p.Project).ToHashSet();
        var doc = Projects().Single(p => p.Project == project).Doc;
        // A project of ours is used through its project or through its built assembly.
        var used = Refs(doc, "ProjectReference").Concat(Refs(doc, "Reference"))
            .Select(Target)
            .Where(ours.Contains);
        var beyond = used.Except(allowed).ToList();
        Assert.True(beyond.Count == 0, project + " references " + string.Join(", ", beyond) + ", which the layer map does not allow it");
    }

    // "../Wire/Wire.csproj", "Kestra.Raylib", "lib\\Kestra.dll" or "Kestra, Version=1.0.0.0" name their project.
    static string Target(string include)
    {
        string name = Path.GetFileName(include.Replace('\\', '/')).Split(',')[0].Trim();
        foreach (string extension in new[] { ".csproj", ".dll" })
            if (name.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) name = name[..^extension.Length];
        return name;
    }

    // The world runs the engine's modules as systems and finds them by their type; a core that named one
    // (a namespace in a using, or a qualified name) would be tied to it again.
    static readonly Regex NamesAModule = new(
        @"using\s+(static\s+)?Kestra\.(Animation|Audio|Physics|Rendering|UI)\b|\b(Kestra\.)?(Animation|Audio|Physics|Rendering|UI)\.[A-Z]",
        RegexOptions.CultureInvariant);

    [Fact]
    public void The_engine_core_names_none_of_the_modules_it_runs_as_systems()
    {
        var core = Path.Combine(RepoRoot(), "src", "Kestra", "Core");
        var found = Directory.EnumerateFiles(core, "*.cs", SearchOption.AllDirectories)
            .SelectMany(f => File.ReadLines(f).Select((line, i) => (File: Path.GetFileName(f), Line: i + 1, Text: line)))
            .Where(l => NamesAModule.IsMatch(l.Text))
            .Select(l => l.File + ":" + l.Line + ": " + l.Text.Trim())
            .ToList();
        Assert.True(found.Count == 0, string.Join("\n", found));
        Assert.NotEmpty(Directory.EnumerateFiles(core, "World*.cs"));
    }
}
