using Kestra.Platform;

namespace Kestra.Core;

public sealed partial class World
{
    /// <summary>Exceptions escaping a component: logged, counted; the host ends a strict run on them.</summary>
    public int FailureCount { get; private set; }
    public event Action<Component?, Exception>? Failed;

    internal void Guard(Component? c, Action a)
    {
        try { a(); }
        catch (Exception e) { ReportFailure(c, e); }
    }

    public void ReportFailure(Component? c, Exception e)
    {
        string where = c == null ? "engine" : c.GetType().Name + " on '" + (c.Owner?.Name ?? "?") + "'";
        Report(c, where, e);
    }

    /// <summary>A failure of code that belongs to no component (<paramref name="where"/> names it in the log).</summary>
    public void ReportFailureOf(string where, Exception e) => Report(null, where, e);

    void Report(Component? c, string where, Exception e)
    {
        if (e is System.Reflection.TargetInvocationException { InnerException: not null } tie) e = tie.InnerException!;
        FailureCount++;
        Log.Error("Exception in " + where + ": " + e.GetType().Name + ": " + e.Message + " " + FirstFrames(e));
        Failed?.Invoke(c, e);
    }

    static string FirstFrames(Exception e)
    {
        var st = e.StackTrace;
        if (st == null) return "";
        var lines = st.Split('\n');
        return string.Join(" <- ", lines.Take(4).Select(l => l.Trim()));
    }
}
