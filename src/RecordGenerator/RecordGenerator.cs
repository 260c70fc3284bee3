using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace RecordGenerator;

/// <summary>
/// Writes, for each assembly, what the engine's JSON reader and writer need to know about its records:
/// how to make each one and how to reach each stored member, in the order the members are declared. The
/// roots are the types marked [StoredRecord] (and those an [assembly: StoredRecord(typeof(...))] names);
/// every record, list, array, dictionary and enumeration their members hold comes along. A generic record
/// describes itself from a static constructor, for whatever type argument it is first used with.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class RecordCatalogGenerator : IIncrementalGenerator
{
    const string MarkName = "Kestra.Json.StoredRecordAttribute";
    const string NotStoredName = "Kestra.Json.NotStoredAttribute";
    const string Catalog = "global::Kestra.Json.RecordCatalog";
    const string Field = "global::Kestra.Json.RecordField";

    static readonly DiagnosticDescriptor Unreachable = new(
        "KJ0001", "Record not reachable", "The record {0} is private or protected: generated code cannot name it; make it internal",
        "StoredRecords", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor NotPartial = new(
        "KJ0002", "Generic record not partial", "The generic record {0} and the types that hold it must be partial and have no static constructor of their own: it describes itself for each type argument",
        "StoredRecords", DiagnosticSeverity.Error, isEnabledByDefault: true);

    static readonly DiagnosticDescriptor InitOnly = new(
        "KJ0003", "Init-only member", "The member {0} of the record {1} has an init-only setter, which a reader cannot call; give it a set accessor",
        "StoredRecords", DiagnosticSeverity.Error, isEnabledByDefault: true);

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var output = context.CompilationProvider.Select(static (c, _) => Generate(c));
        context.RegisterSourceOutput(output, static (spc, result) =>
        {
            foreach (var d in result.Diagnostics) spc.ReportDiagnostic(d);
            foreach (var (name, text) in result.Files) spc.AddSource(name, SourceText.From(text, Encoding.UTF8));
        });
    }

    sealed class Result
    {
        public List<Diagnostic> Diagnostics { get; } = new();
        public List<(string Name, string Text)> Files { get; } = new();
    }

    static Result Generate(Compilation compilation)
    {
        var result = new Result();
        INamedTypeSymbol? mark = compilation.GetTypeByMetadataName(MarkName);
        if (mark == null) return result;

        var roots = new List<INamedTypeSymbol>();
        foreach (var attr in compilation.Assembly.GetAttributes())
            if (SymbolEqualityComparer.Default.Equals(attr.AttributeClass, mark) && attr.ConstructorArguments.Length == 1
                && attr.ConstructorArguments[0].Value is INamedTypeSymbol named)
                roots.Add(named);
        foreach (var t in AllTypes(compilation.Assembly.GlobalNamespace))
            if (t.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, mark)))
                roots.Add(t);

        var writer = new Writer(compilation, result, roots);
        foreach (var root in roots)
        {
            if (root.IsGenericType && root.IsDefinition) writer.Generic(root);
            else writer.Visit(root);
        }
        writer.Drain();
        writer.Finish();
        return result;
    }

    static IEnumerable<INamedTypeSymbol> AllTypes(INamespaceSymbol ns)
    {
        foreach (var member in ns.GetMembers())
        {
            if (member is INamespaceSymbol inner)
                foreach (var t in AllTypes(inner)) yield return t;
            else if (member is INamedTypeSymbol type)
                foreach (var t in WithNested(type)) yield return t;
        }
    }

    static IEnumerable<INamedTypeSymbol> WithNested(INamedTypeSymbol type)
    {
        yield return type;
        foreach (var nested in type.GetTypeMembers())
            foreach (var t in WithNested(nested)) yield return t;
    }

    static string Name(ITypeSymbol t) => t.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    sealed class Writer
    {
        readonly Compilation _compilation;
        readonly Result _result;
        readonly INamedTypeSymbol? _list;
        readonly INamedTypeSymbol? _dictionary;
        readonly INamedTypeSymbol? _notStored;
        readonly HashSet<ITypeSymbol> _seen = new(SymbolEqualityComparer.Default);
        readonly Queue<INamedTypeSymbol> _records = new();
        readonly StringBuilder _body = new();
        readonly StringBuilder _accessors = new();
        readonly HashSet<INamedTypeSymbol> _named;
        int _constructors;

        public Writer(Compilation compilation, Result result, IEnumerable<INamedTypeSymbol> roots)
        {
            _named = new HashSet<INamedTypeSymbol>(roots, SymbolEqualityComparer.Default);
            _compilation = compilation;
            _result = result;
            _list = compilation.GetTypeByMetadataName("System.Collections.Generic.List`1");
            _dictionary = compilation.GetTypeByMetadataName("System.Collections.Generic.Dictionary`2");
            _notStored = compilation.GetTypeByMetadataName(NotStoredName);
        }

        /// <summary>Notes a member type: its collections and enumerations are added at once, its records in turn.</summary>
        public void Visit(ITypeSymbol t) => Visit(t, _body);

        void Visit(ITypeSymbol t, StringBuilder into)
        {
            // Inside a generic record, only what depends on the type argument is added from its static constructor.
            bool open = ContainsTypeParameter(t);
            if (!open && !_seen.Add(t)) return;
            if (!open) into = _body;
            switch (t)
            {
                case IArrayTypeSymbol { Rank: 1 } array:
                    into.Append("        ").Append(Catalog).Append(".AddArray<").Append(Name(array.ElementType)).Append(">();\n");
                    Visit(array.ElementType, into);
                    return;
                case INamedTypeSymbol named when named.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T:
                    Visit(named.TypeArguments[0], into);
                    return;
                case INamedTypeSymbol named when SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _list):
                    into.Append("        ").Append(Catalog).Append(".AddList<").Append(Name(named.TypeArguments[0])).Append(">();\n");
                    Visit(named.TypeArguments[0], into);
                    return;
                case INamedTypeSymbol named when SymbolEqualityComparer.Default.Equals(named.OriginalDefinition, _dictionary)
                                                 && named.TypeArguments[0].SpecialType == SpecialType.System_String:
                    into.Append("        ").Append(Catalog).Append(".AddDictionary<").Append(Name(named.TypeArguments[1])).Append(">();\n");
                    Visit(named.TypeArguments[1], into);
                    return;
                case INamedTypeSymbol { TypeKind: TypeKind.Enum } e when Reachable(e):
                    into.Append("        ").Append(Catalog).Append(".AddEnum<").Append(Name(e)).Append(">();\n");
                    return;
                case INamedTypeSymbol named when !open && IsRecord(named):
                    _records.Enqueue(named);
                    return;
            }
        }

        static bool ContainsTypeParameter(ITypeSymbol t) => t switch
        {
            ITypeParameterSymbol => true,
            IArrayTypeSymbol a => ContainsTypeParameter(a.ElementType),
            INamedTypeSymbol n => n.TypeArguments.Any(ContainsTypeParameter),
            _ => false,
        };

        bool IsRecord(INamedTypeSymbol t)
        {
            if (t.TypeKind is not (TypeKind.Class or TypeKind.Struct) || t.IsAbstract || t.IsStatic || t.IsRefLikeType) return false;
            if (t.IsGenericType && t.IsUnboundGenericType) return false;
            // Framework types (DateTime, Guid, collections we do not know) are not records.
            string ns = t.ContainingNamespace?.ToDisplayString() ?? "";
            if (ns == "System" || ns.StartsWith("System.") || ns == "Microsoft" || ns.StartsWith("Microsoft.")) return false;
            if (t.TypeKind == TypeKind.Struct) return true;
            // Another assembly's private constructors are not visible here; one that is named as a record has one.
            return t.InstanceConstructors.Any(c => c.Parameters.Length == 0) || _named.Contains(t);
        }

        bool Reachable(INamedTypeSymbol t)
        {
            bool own = SymbolEqualityComparer.Default.Equals(t.ContainingAssembly, _compilation.Assembly);
            for (INamedTypeSymbol? c = t; c != null; c = c.ContainingType)
            {
                var a = c.DeclaredAccessibility;
                if (a == Accessibility.Public) continue;
                if (own && a is Accessibility.Internal or Accessibility.ProtectedOrInternal) continue;
                return false;
            }
            return t.TypeArguments.All(a => a is not INamedTypeSymbol n || Reachable(n));
        }

        public void Drain()
        {
            while (_records.Count > 0)
            {
                var record = _records.Dequeue();
                if (!Reachable(record))
                {
                    // Another assembly's internal record is that assembly's to describe.
                    if (SymbolEqualityComparer.Default.Equals(record.ContainingAssembly, _compilation.Assembly))
                        _result.Diagnostics.Add(Diagnostic.Create(Unreachable, record.Locations.FirstOrDefault(), record.ToDisplayString()));
                    continue;
                }
                _body.Append(Registration(record, Create(record), _body));
            }
        }

        string Create(INamedTypeSymbol record)
        {
            string name = Name(record);
            if (record.TypeKind == TypeKind.Struct) return "() => new " + name + "()";
            var ctor = record.InstanceConstructors.FirstOrDefault(c => c.Parameters.Length == 0);
            bool callable = ctor != null && (ctor.DeclaredAccessibility == Accessibility.Public
                            || (SymbolEqualityComparer.Default.Equals(record.ContainingAssembly, _compilation.Assembly)
                                && ctor.DeclaredAccessibility is Accessibility.Internal or Accessibility.ProtectedOrInternal));
            if (callable) return "() => new " + name + "()";
            // A constructor the type keeps to itself (it may set defaults) is still the one to call.
            string accessor = "New" + (++_constructors);
            _accessors.Append("    [global::System.Runtime.CompilerServices.UnsafeAccessor(global::System.Runtime.CompilerServices.UnsafeAccessorKind.Constructor)]\n")
                .Append("    static extern ").Append(name).Append(' ').Append(accessor).Append("();\n");
            return "() => " + accessor + "()";
        }

        /// <summary>The catalog entry of one record; its member types are noted (into <paramref name="into"/>) as they come.</summary>
        string Registration(INamedTypeSymbol record, string create, StringBuilder into)
        {
            string name = Name(record);
            var sb = new StringBuilder();
            sb.Append("        ").Append(Catalog).Append(".Add(typeof(").Append(name).Append("), ").Append(create);
            foreach (var (member, type, settable) in Members(record))
            {
                sb.Append(",\n            new ").Append(Field).Append('(').Append(Quote(member.Name)).Append(", ");
                if (type is IPointerTypeSymbol or IFunctionPointerTypeSymbol)
                {
                    // Left out at run time like any type that cannot be stored; named so the warning says so.
                    sb.Append("typeof(void), null, null)");
                    continue;
                }
                sb.Append("typeof(").Append(Name(type)).Append("), ");
                if (type.IsRefLikeType)
                {
                    sb.Append("null, null)");
                    continue;
                }
                sb.Append("static o => ((").Append(name).Append(")o).").Append(member.Name).Append(", ");
                if (!settable) sb.Append("null)");
                else
                {
                    string target = record.TypeKind == TypeKind.Struct
                        ? "global::System.Runtime.CompilerServices.Unsafe.Unbox<" + name + ">(o)"
                        : "((" + name + ")o)";
                    sb.Append("static (o, v) => ").Append(target).Append('.').Append(member.Name).Append(" = (").Append(Name(type)).Append(")v!)");
                }
                Visit(type, into);
            }
            sb.Append(");\n");
            return sb.ToString();
        }

        /// <summary>Public instance fields, then public read/write properties, base class first, each in declaration order.</summary>
        IEnumerable<(ISymbol Member, ITypeSymbol Type, bool Settable)> Members(INamedTypeSymbol record)
        {
            var chain = new List<INamedTypeSymbol>();
            for (var t = record; t != null && t.SpecialType is not (SpecialType.System_Object or SpecialType.System_ValueType); t = t.BaseType)
                chain.Insert(0, t);
            foreach (var t in chain)
                foreach (var f in t.GetMembers().OfType<IFieldSymbol>())
                    if (f.DeclaredAccessibility == Accessibility.Public && !f.IsStatic && !f.IsConst && f.AssociatedSymbol == null && !NotStored(f))
                        yield return (f, f.Type, !f.IsReadOnly);
            foreach (var t in chain)
                foreach (var p in t.GetMembers().OfType<IPropertySymbol>())
                {
                    if (p.IsStatic || p.IsIndexer || p.GetMethod?.DeclaredAccessibility != Accessibility.Public
                        || p.SetMethod?.DeclaredAccessibility != Accessibility.Public || NotStored(p))
                        continue;
                    if (p.SetMethod.IsInitOnly)
                    {
                        _result.Diagnostics.Add(Diagnostic.Create(InitOnly, p.Locations.FirstOrDefault(), p.Name, record.ToDisplayString()));
                        continue;
                    }
                    yield return (p, p.Type, true);
                }
        }

        bool NotStored(ISymbol s) => s.GetAttributes().Any(a => SymbolEqualityComparer.Default.Equals(a.AttributeClass, _notStored));

        /// <summary>A generic record describes each of its constructions from a static constructor written into it.</summary>
        public void Generic(INamedTypeSymbol record)
        {
            bool partial = true;
            for (INamedTypeSymbol? c = record; c != null; c = c.ContainingType)
                partial &= c.DeclaringSyntaxReferences.All(r => r.GetSyntax() is Microsoft.CodeAnalysis.CSharp.Syntax.TypeDeclarationSyntax d
                                                                && d.Modifiers.Any(m => m.Text == "partial"));
            if (!partial || record.StaticConstructors.Length > 0 || record.TypeKind != TypeKind.Class)
            {
                _result.Diagnostics.Add(Diagnostic.Create(NotPartial, record.Locations.FirstOrDefault(), record.ToDisplayString()));
                return;
            }
            var inner = new StringBuilder();
            string entry = Registration(record, "static () => new " + Name(record) + "()", inner);
            var sb = new StringBuilder();
            sb.Append("// <auto-generated/>\n#nullable disable\n");
            var containers = new List<INamedTypeSymbol>();
            for (var c = record.ContainingType; c != null; c = c.ContainingType) containers.Insert(0, c);
            if (!record.ContainingNamespace.IsGlobalNamespace) sb.Append("namespace ").Append(record.ContainingNamespace.ToDisplayString()).Append(";\n\n");
            foreach (var c in containers) sb.Append("partial ").Append(Keyword(c)).Append(' ').Append(c.Name).Append(TypeParameters(c)).Append("\n{\n");
            sb.Append("partial class ").Append(record.Name).Append(TypeParameters(record)).Append("\n{\n");
            sb.Append("    static ").Append(record.Name).Append("()\n    {\n").Append(inner).Append(entry).Append("    }\n}\n");
            foreach (var _ in containers) sb.Append("}\n");
            string file = string.Join(".", containers.Select(c => c.MetadataName).Concat(new[] { record.MetadataName })).Replace('`', '_');
            _result.Files.Add((file + ".StoredRecord.g.cs", sb.ToString()));
        }

        static string Keyword(INamedTypeSymbol t) => t.IsRecord ? "record" : t.TypeKind == TypeKind.Struct ? "struct" : t.TypeKind == TypeKind.Interface ? "interface" : "class";

        static string TypeParameters(INamedTypeSymbol t) =>
            t.TypeParameters.Length == 0 ? "" : "<" + string.Join(", ", t.TypeParameters.Select(p => p.Name)) + ">";

        public void Finish()
        {
            if (_body.Length == 0) return;
            string assembly = new string(_compilation.AssemblyName!.Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());
            var sb = new StringBuilder();
            sb.Append("// <auto-generated/>\n#nullable disable\nnamespace Kestra.Json.Generated;\n\n")
                .Append("/// <summary>The records of this assembly, added to the catalog as the assembly loads.</summary>\n")
                .Append("internal static class StoredRecords_").Append(assembly).Append("\n{\n")
                .Append(_accessors)
                .Append("    [global::System.Runtime.CompilerServices.ModuleInitializer]\n")
                .Append("    internal static void Register()\n    {\n")
                .Append(_body)
                .Append("    }\n}\n");
            _result.Files.Add(("StoredRecords.g.cs", sb.ToString()));
        }
    }
}
