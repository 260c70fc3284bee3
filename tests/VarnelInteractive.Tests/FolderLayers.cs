using System.Text;
using System.Text.RegularExpressions;

namespace VarnelInteractive.Tests;

/// <summary>
/// Reads C# sources (paths relative to the assembly's folder, the first segment being the folder),
/// learns which folder declares each top-level type and lists every use of a type declared in a folder
/// above the user's own. Comments, strings, namespace imports and declarations and namespace qualifiers
/// are no uses; a member access (<c>x.Name</c>) is none either.
/// </summary>
public sealed partial class FolderLayers
{
    readonly Dictionary<string, int> _rank;
    readonly Dictionary<string, HashSet<string>> _ties;
    readonly HashSet<string> _bottom;

    /// <param name="order">Folders lowest first.</param>
    /// <param name="ties">Types whose files may also use the folder named beside them, whatever its place.</param>
    /// <param name="bottom">Types that count as below every folder, wherever they are declared.</param>
    public FolderLayers(IReadOnlyList<string> order, IEnumerable<(string Type, string Folder)> ties, IEnumerable<string> bottom)
    {
        _rank = order.Select((f, i) => (f, i)).ToDictionary(p => p.f, p => p.i);
        _ties = ties.GroupBy(t => t.Type).ToDictionary(g => g.Key, g => g.Select(t => t.Folder).ToHashSet());
        _bottom = bottom.ToHashSet();
    }

    /// <summary>Where each top-level type is declared (by folder); filled by <see cref="Check"/>.</summary>
    public Dictionary<string, string> Declared { get; } = new();

    /// <summary>One line per upward use: "kit/A.cs uses B (game/)". Files outside the known folders are refused.</summary>
    public List<string> Check(IReadOnlyList<(string Path, string Source)> files)
    {
        var code = files.Select(f => (f.Path, Folder: FolderOf(f.Path), Text: Strip(f.Source))).ToList();
        var namespaces = new HashSet<string>();
        var declaredHere = new Dictionary<string, HashSet<string>>();
        foreach (var (path, folder, text) in code)
        {
            foreach (Match m in NamespaceLine().Matches(text))
                foreach (var part in m.Groups[1].Value.Split('.')) namespaces.Add(part.Trim());
            declaredHere[path] = TopLevelTypes(text).ToHashSet();
            foreach (var type in declaredHere[path])
            {
                if (Declared.TryGetValue(type, out var other) && other != folder)
                    throw new InvalidOperationException(type + " is declared in both " + other + "/ and " + folder + "/");
                Declared[type] = folder;
            }
        }

        var found = new List<string>();
        foreach (var (path, folder, text) in code)
        {
            var allowed = declaredHere[path].Where(_ties.ContainsKey).SelectMany(t => _ties[t]).ToHashSet();
            var body = UsingOrNamespaceLine().Replace(text, "");
            var tokens = Token().Matches(body).Select(m => m.Value).ToList();
            var seen = new HashSet<string>();
            for (int i = 0; i < tokens.Count; i++)
            {
                string t = tokens[i];
                if (!IsIdentifier(t)) continue;
                bool afterDot = i > 0 && tokens[i - 1] == ".";
                bool qualifies = namespaces.Contains(t) && i + 2 < tokens.Count && tokens[i + 1] == "."
                    && (Declared.ContainsKey(tokens[i + 2]) || namespaces.Contains(tokens[i + 2]));
                if (qualifies) continue;
                // A member access is no use of a type, unless what stands before the dot is a namespace.
                if (afterDot && !(i > 1 && namespaces.Contains(tokens[i - 2]))) continue;
                if (_bottom.Contains(t) || !Declared.TryGetValue(t, out var owner)) continue;
                if (_rank[owner] <= _rank[folder] || allowed.Contains(owner)) continue;
                if (seen.Add(t)) found.Add(path + " uses " + t + " (" + owner + "/)");
            }
        }
        return found;
    }

    string FolderOf(string path)
    {
        string folder = path.Replace('\\', '/').Split('/')[0];
        if (!_rank.ContainsKey(folder)) throw new InvalidOperationException(path + " lies in no known folder");
        return folder;
    }

    static bool IsIdentifier(string t) => char.IsLetter(t[0]) || t[0] == '_';

    /// <summary>The types declared outside any brace (file-scoped namespaces), nested ones left out.</summary>
    static IEnumerable<string> TopLevelTypes(string text)
    {
        int depth = 0, parens = 0;
        var tokens = Token().Matches(text).Select(m => m.Value).ToList();
        for (int i = 0; i < tokens.Count; i++)
        {
            switch (tokens[i])
            {
                case "{": depth++; continue;
                case "}": depth--; continue;
                case "(": parens++; continue;
                case ")": parens--; continue;
            }
            if (depth != 0 || parens != 0) continue;
            if (tokens[i] is "class" or "struct" or "interface" or "enum" or "record")
            {
                int n = i + 1;
                if (n < tokens.Count && tokens[n] is "class" or "struct") n++; // record class / record struct
                if (n < tokens.Count && IsIdentifier(tokens[n])) yield return tokens[n];
            }
            else if (tokens[i] == "delegate")
            {
                // delegate ReturnType Name(...): the name is the identifier before the first parenthesis.
                int n = i + 1;
                while (n < tokens.Count && tokens[n] != "(") n++;
                if (n - 1 > i && IsIdentifier(tokens[n - 1])) yield return tokens[n - 1];
            }
        }
    }

    /// <summary>The source with comments blanked and string and character literals emptied; lines kept.</summary>
    internal static string Strip(string s)
    {
        var o = new StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            char next = i + 1 < s.Length ? s[i + 1] : '\0';
            if (c == '/' && next == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
            }
            else if (c == '/' && next == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? s.Length : end + 2;
                o.Append('\n', s.AsSpan(i, end - i).Count('\n'));
                i = end;
            }
            else if (StringStart(s, i) is int quote and >= 0)
            {
                bool verbatim = s.AsSpan(i, quote - i).Contains('@');
                i = quote + 1;
                while (i < s.Length)
                {
                    if (!verbatim && s[i] == '\\') { i += 2; continue; }
                    if (s[i] == '"')
                    {
                        if (verbatim && i + 1 < s.Length && s[i + 1] == '"') { i += 2; continue; }
                        i++;
                        break;
                    }
                    if (s[i] == '\n') o.Append('\n');
                    i++;
                }
                o.Append("\"\"");
            }
            else if (c == '\'')
            {
                i++;
                while (i < s.Length && s[i] != '\'') i += s[i] == '\\' ? 2 : 1;
                i++;
                o.Append("''");
            }
            else
            {
                o.Append(c);
                i++;
            }
        }
        return o.ToString();
    }

    /// <summary>Where a string literal's opening quote is, when one starts at <paramref name="i"/> (after any @ and $); else -1.</summary>
    static int StringStart(string s, int i)
    {
        int j = i;
        while (j < s.Length && s[j] is '@' or '$') j++;
        return j < s.Length && s[j] == '"' ? j : -1;
    }

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // Namespace imports and declarations name no type; a static or alias using does and stays.
    [GeneratedRegex(@"^\s*(?:(?:global\s+)?using\s+[\w.]+\s*;|namespace\b[^\n]*)", RegexOptions.Multiline)]
    private static partial Regex UsingOrNamespaceLine();

    [GeneratedRegex(@"[A-Za-z_]\w*|\S")]
    private static partial Regex Token();
}
