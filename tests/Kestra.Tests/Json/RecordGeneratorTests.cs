/*
 * Runs the record source generator in memory over small C# snippets and checks what it reports.
 * Generate compiles a snippet, drives the generator over it and returns the generator's
 * diagnostics joined with the compile errors of the resulting code. The refusal theory looks for
 * one error id in that list, and the acceptance test needs the list to be empty. The generator's
 * assembly is referenced under an extern alias, so its types are named through
 * RecordGeneratorTool::.
 */
extern alias RecordGeneratorTool;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Kestra.Tests.Json;

/// <summary>
/// Records the generator cannot describe are build errors, not members or records silently left out at
/// run time (a native build has nothing else to fall back on).
/// </summary>
public class RecordGeneratorTests
{
    static List<Diagnostic> Generate(string source)
    {
        // The runtime's list of assembly paths stands in for a project's references; the assembly
        // of JsonRecord is added so that a snippet can use Kestra.Json.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(Kestra.Json.JsonRecord).Assembly.Location));
        var compilation = CSharpCompilation.Create("Sample", [CSharpSyntaxTree.ParseText(source)], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new RecordGeneratorTool::RecordGenerator.RecordCatalogGenerator());
        // The driver is immutable, so the results are taken from the out parameters and the
        // returned driver is dropped.
        driver.RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // The generated code must compile with what it describes.
        return diagnostics.Concat(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error)).ToList();
    }

    /// <summary>
    /// Box&lt;T&gt; sits here in a class that is not partial; the acceptance test below has the
    /// same shape with both types partial.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "public class Outer { [StoredRecord] private sealed class Hidden { public int A; } }", "KJ0001" },
        { "public static class Outer { [StoredRecord] public sealed class Box<T> { public T? Item; } }", "KJ0002" },
        { "[StoredRecord] public sealed class Late { public int A { get; init; } }", "KJ0003" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_record_the_generator_cannot_describe_is_a_build_error(string source, string id)
    {
        var diagnostics = Generate("using Kestra.Json;\n" + source);
        Assert.Contains(diagnostics, d => d.Id == id && d.Severity == DiagnosticSeverity.Error);
    }

    [Fact]
    public void Records_with_private_constructors_structs_nested_and_generic_records_compile()
    {
        var diagnostics = Generate("""
            using Kestra.Json;
            using System.Collections.Generic;
            [StoredRecord] public sealed class Kept { public int A; Kept() { } }
            public struct Spot { public int X; public int Y { get; set; } }
            public enum Mood { Calm, Cross }
            [StoredRecord] public sealed class Holder { public Spot[] Spots = []; public Dictionary<string, List<Mood?>>? Moods; internal sealed class Inner { } }
            public static partial class Outer { [StoredRecord] public sealed partial class Box<T> { public T? Item; public List<T>? Items; } }
            """);
        // Generator diagnostics are not filtered by severity, so even a warning from it fails
        // here.
        Assert.Empty(diagnostics);
    }
}
