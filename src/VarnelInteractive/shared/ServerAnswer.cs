namespace VarnelInteractive.Shared;

/// <summary>
/// One configuration-server answer after reading: its status, and the value only when every part of
/// it could be read, so a caller that applies <see cref="Value"/> never applies half an answer.
/// </summary>
public sealed class ServerAnswer<T> where T : class
{
    ServerAnswer(AnswerStatus status, T? value, string reason)
    {
        Status = status;
        Value = value;
        Reason = reason;
    }

    public AnswerStatus Status { get; }

    /// <summary>Set only when <see cref="Status"/> is <see cref="AnswerStatus.Usable"/>.</summary>
    public T? Value { get; }

    /// <summary>The transport's error text, or why the body was refused; empty otherwise.</summary>
    public string Reason { get; }

    public bool IsUsable => Status == AnswerStatus.Usable;

    internal static ServerAnswer<T> Usable(T value) => new(AnswerStatus.Usable, value, "");

    internal static ServerAnswer<T> Failed(AnswerStatus status, string reason) => new(status, null, reason);
}
