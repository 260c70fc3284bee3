/*
 * Holds the kit's sources to a folder order and tests the checker that does it. One test finds the
 * repository on disk, reads the kit's files as path and text pairs and hands them to FolderLayers
 * with the real order. The other feeds the same checker small made-up sources in two folders, low
 * and high, and compares its report line by line. The fixtures pin down what counts as a use, so a
 * change to the checker's parsing should show there before the result for the kit is relied on.
 */
namespace VarnelInteractive.Tests;

/// <summary>
/// The kit's folders are layers: a file uses only types declared in its own folder or below. The
/// compiler does not see folders, so this reads the sources.
/// </summary>
public class FolderLayerTests
{
    /// <summary>Lowest first.</summary>
    public static readonly string[] Order = { "shared", "crosspromo", "mediation", "kit", "game", "startup", "diagnostics" };

    /// <summary>The gameplay frame and the level's pieces in game/ (spawner, herder, sheep, level table) use each other.</summary>
    static readonly (string Type, string Folder)[] Ties = { ("ORV_GamePlay", "game") };

    /// <summary>
    /// Climbs from the test's output folder until a parent holds the solution file, so the result
    /// doesn't depend on the working directory. Past the drive's root dir becomes null, and the
    /// test stops with an exception instead of checking nothing.
    /// </summary>
    static string KitRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "SheepHerd.slnx"))) dir = dir.Parent;
        if (dir == null) throw new InvalidOperationException("repository root not found");
        return Path.Combine(dir.FullName, "src", "VarnelInteractive");
    }

    static List<(string Path, string Source)> KitSources()
    {
        string root = KitRoot();
        // Paths are made relative first, so the first segment is the layer folder and the obj/ and
        // bin/ filter matches only at the kit's root. The ordinal sort keeps the report in the
        // same order on different machines.
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p).Replace('\\', '/'))
            .Where(p => !p.StartsWith("obj/", StringComparison.Ordinal) && !p.StartsWith("bin/", StringComparison.Ordinal))
            .OrderBy(p => p, StringComparer.Ordinal)
            .Select(p => (p, File.ReadAllText(Path.Combine(root, p))))
            .ToList();
    }

    [Fact]
    public void No_file_of_the_kit_uses_a_type_of_a_folder_above_its_own()
    {
        // The last argument is empty: no type of the kit is excused as a bottom type. A new
        // top-level folder must be added to Order, because Check throws on a path whose first
        // segment it doesn't know.
        var layers = new FolderLayers(Order, Ties, []);
        var upward = layers.Check(KitSources());
        Assert.True(upward.Count == 0, "upward uses:\n" + string.Join("\n", upward));

        // The check saw the kit as it is laid out, not an empty or misread tree.
        foreach (var (type, folder) in new[] { ("SharedUtils", "shared"), ("VarnelAds", "crosspromo"), ("Lumora", "mediation"),
                     ("ORV_GamePlay", "kit"), ("SpawnManager", "game"), ("ORV_Initializer", "startup"), ("LMInspector", "diagnostics") })
            Assert.Equal(folder, layers.Declared.GetValueOrDefault(type));
    }

    /// <summary>
    /// Each entry holds the reason, the sources and the expected report. In the first, Tool is met
    /// in the alias and again after new, yet is reported once per file; Other follows because the
    /// report keeps the order of first appearance.
    /// </summary>
    public static TheoryData<string, (string Path, string Source)[], string[]> Fixtures() => new()
    {
        {
            "a lower folder naming a higher type, in code, a generic argument and an alias",
            new[]
            {
                ("low/Low.cs", "namespace N.Low;\nusing Alias = N.High.Tool;\npublic class Low { object a = new N.High.Tool(); void F() { Get<Other>(); } }"),
                ("high/Tool.cs", "namespace N.High;\npublic class Tool { }\npublic sealed record Other(int X);"),
            },
            new[] { "low/Low.cs uses Tool (high/)", "low/Low.cs uses Other (high/)" }
        },
        {
            "comments, strings, imports, namespace qualifiers and member names are no uses",
            new[]
            {
                ("low/Low.cs", "using N.High;\nnamespace N.Low;\n/// <see cref=\"Tool\"/>\npublic class Low\n{\n    // Tool\n    /* Tool */ string s = \"Tool\" + @\"Tool \"\" Tool\"; char c = '\"';\n    void F(object x) { var y = x.Tool; N.Low.Low z = null!; }\n}"),
                ("high/Tool.cs", "namespace N.High;\npublic class Tool { public enum Nested { A } }"),
            },
            Array.Empty<string>()
        },
        {
            "a nested type is not taken for a top-level one; a relative namespace qualifier is followed to the type",
            new[]
            {
                ("low/Low.cs", "namespace N.Low;\npublic class Low { Nested n; void F() { High.Tool.Make(); } }"),
                ("high/Tool.cs", "namespace N.High;\npublic class Tool { public sealed class Nested { } public static void Make() { } }\npublic class High { }"),
            },
            new[] { "low/Low.cs uses Tool (high/)" }
        },
        {
            "the tie lets the named type's files use its folder, and no other file",
            new[]
            {
                ("low/Frame.cs", "namespace N.Low;\npublic partial class Frame { Spawner s; }"),
                ("low/Frame.Level.cs", "namespace N.Low;\npublic partial class Frame { void F() { new Spawner(); } }"),
                ("low/Other.cs", "namespace N.Low;\npublic class Other { Spawner s; }"),
                ("high/Spawner.cs", "namespace N.High;\npublic class Spawner { Frame f; Other o; }"),
            },
            new[] { "low/Other.cs uses Spawner (high/)" }
        },
        {
            "a bottom type counts as below every folder",
            new[]
            {
                ("low/Low.cs", "namespace N.Low;\npublic class Low { Kind k; Tool t; }"),
                ("high/Kind.cs", "namespace N.High;\npublic enum Kind { A }\npublic delegate void Tool(int x);"),
            },
            new[] { "low/Low.cs uses Tool (high/)" }
        },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_check_finds_exactly_the_upward_uses(string why, (string Path, string Source)[] files, string[] expected)
    {
        // One setup serves all fixtures: low ranks 0 and high 1, files declaring Frame may use
        // high/, and Kind is free to use from anywhere. A fixture that reuses those two names gets
        // these exceptions too.
        var layers = new FolderLayers(new[] { "low", "high" }, new[] { ("Frame", "high") }, new[] { "Kind" });
        var found = layers.Check(files);
        // SequenceEqual also fails on a missing, extra or reordered line, so expected lists must
        // follow file order, then token order.
        Assert.True(expected.SequenceEqual(found), why + ": " + string.Join("; ", found));
    }
}
