using System.Globalization;
using System.Numerics;
using Kestra.Json;

namespace Kestra.Tests.Json;

public enum Mood { Calm, Restless, Panicked }

[StoredRecord]
public struct Spot
{
    public int X;
    public int Y;
}

[StoredRecord]
public class Inner
{
    public int A = 1;
    public int B = 2;
}

/// <summary>Members in a deliberate, non-alphabetical order with every kind of thing to skip.</summary>
[StoredRecord]
public class Ordered
{
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "A static field is one of the things the reader must skip.")]
    public static int Shared = 99;
    public int Zeta = 1;
    [NotStored] public int Hidden = 5;
    public string? Alpha = "a";
    public float Speed { get; set; } = 1.5f;
    public int ReadOnlyProperty => 4;
    public double Mid = -0.25;
    public bool On = true;
    public List<int> Empty = new();
}

/// <summary>One member of every supported kind, with defaults the tests can tell apart.</summary>
[StoredRecord]
public class Everything
{
    public int Count = 7;
    public long Big = 1L << 40;
    public float Speed = 2.5f;
    public double Precise = 0.1;
    public bool Flag = true;
    public string? Name = "flock";
    public Mood Mood = Mood.Restless;
    public int? Maybe;
    public List<int> Scores = new() { 1, 2 };
    public string[] Tags = { "sheep" };
    public Dictionary<string, int> Counts = new();
    public Vector2 Stick = new(1, 2);
    public Vector3 Pos = new(1, 2, 3);
    public Quaternion Turn = Quaternion.Identity;
    public Inner? Nested = new();
    public Spot Spot = new() { X = 4, Y = 5 };
    public List<Inner> Items = new();
}

[StoredRecord]
public class Node
{
    public int Value;
    public Node? Next;
}

public static class Cultures
{
    /// <summary>
    /// Decimal comma, dot grouping and a Unicode minus. Built by hand because the test host runs
    /// with invariant globalization, where named cultures such as de-DE are not available.
    /// </summary>
    public static CultureInfo DecimalComma()
    {
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        c.NumberFormat.NegativeSign = "\u2212";
        return c;
    }

    public static T Under<T>(CultureInfo culture, Func<T> body)
    {
        CultureInfo before = CultureInfo.CurrentCulture, beforeUi = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
        try { return body(); }
        finally
        {
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }
}
