using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Kestra.Platform;

/// <summary>
/// Command-line options with their values checked, for the engine and for the game alike. Each
/// maker answers an option that refuses a bad value with an error naming the option (the run then
/// ends with exit code 2 before anything starts), and that never takes another option as its
/// value: "--scene --data-dir DIR" is an error, not the scene "--data-dir".
/// <para>
/// A game declares its own options in one line each and hands them to
/// <see cref="GameHost.Run(string[], Func{Kestra.Core.World, HostOptions, string}, Option[])"/>:
/// <code>
/// public static readonly Option&lt;string?&gt; AdProfile = HostOption.File("--ad-profile", "ad networks' behaviour, read from FILE");
/// public static readonly Option&lt;string?&gt; ConfigServer = HostOption.Url("--config-server", "the configuration server to ask");
/// public static readonly Option&lt;bool&gt; Offline = HostOption.Flag("--offline", "ask no server");
/// ...
/// return GameHost.Run(args, Setup, AdProfile, ConfigServer, Offline);
/// </code>
/// and reads them where it needs them: <c>GameHost.Options!.Get(AdProfile)</c>. They appear in
/// <c>--help</c> after the engine's, in the order given.
/// </para>
/// </summary>
public static class HostOption
{
    /// <summary>A switch: given means true ("--offline"; "--offline=false" is accepted too).</summary>
    public static Option<bool> Flag(string name, string description) => new(name) { Description = description };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; <paramref name="fallback"/> when not given.</summary>
    public static Option<int> Int(string name, string helpName, string description, int fallback, int min, int max) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            DefaultValueFactory = _ => fallback,
            CustomParser = r => WholeNumber(r, name, min, max) is long i ? (int)i : fallback,
        };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> (64-bit); null when not given.</summary>
    public static Option<long?> Long(string name, string helpName, string description, long min, long max) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => WholeNumber(r, name, min, max),
        };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; null when not given.</summary>
    internal static Option<int?> OptionalInt(string name, string helpName, string description, int min, int max) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => WholeNumber(r, name, min, max) is long i ? (int)i : null,
        };

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>, written with a decimal point; null when not given.</summary>
    public static Option<double?> Number(string name, string helpName, string description, double min, double max) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r =>
            {
                string v = Single(r);
                if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) && d >= min && d <= max) return d;
                r.AddError(name + " needs a number from " + min.ToString("R", CultureInfo.InvariantCulture) + " to " + max.ToString("R", CultureInfo.InvariantCulture) + ", not '" + v + "'");
                return null;
            },
        };

    /// <summary>A word or name (not empty, not blank, not another option); null when not given.</summary>
    public static Option<string?> Text(string name, string helpName, string description) =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => Value(r, name, helpName, _ => null),
        };

    /// <summary>A file or folder path (checked for characters no path can hold); null when not given.</summary>
    public static Option<string?> File(string name, string description, string helpName = "FILE") =>
        new(name)
        {
            Description = description,
            HelpName = helpName,
            CustomParser = r => Value(r, name, helpName, v => v.IndexOfAny(System.IO.Path.GetInvalidPathChars()) >= 0 ? "characters no path can hold" : null),
        };

    /// <summary>An absolute http or https address; null when not given.</summary>
    public static Option<string?> Url(string name, string description) =>
        new(name)
        {
            Description = description,
            HelpName = "URL",
            CustomParser = r => Value(r, name, "URL", v =>
                Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0
                    ? null : "an absolute http or https address"),
        };

    // The one reader of whole numbers: a sign is allowed, blanks, separators and decimals are not.
    static long? WholeNumber(ArgumentResult r, string name, long min, long max)
    {
        string v = Single(r);
        if (long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l) && l >= min && l <= max) return l;
        r.AddError(name + " needs a whole number from " + Show(min) + " to " + Show(max) + ", not '" + v + "'");
        return null;
    }

    static string? Value(ArgumentResult r, string name, string helpName, Func<string, string?> problem)
    {
        string v = Single(r);
        if (v.Length == 0 || string.IsNullOrWhiteSpace(v))
        {
            r.AddError(name + " needs a " + helpName + ", not an empty value");
            return null;
        }
        // The parser hands over the next word whatever it is; an option there means the value was left out.
        if (v.StartsWith('-') && v.Length > 1)
        {
            r.AddError(name + " needs a " + helpName + ", not the option '" + v + "'");
            return null;
        }
        string? why = problem(v);
        if (why != null)
        {
            r.AddError(name + " needs " + (why.StartsWith("an ", StringComparison.Ordinal) ? why : "a " + helpName + " without " + why) + ", not '" + v + "'");
            return null;
        }
        return v;
    }

    static string Single(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";

    static string Show(long v) => v.ToString(CultureInfo.InvariantCulture);
}
