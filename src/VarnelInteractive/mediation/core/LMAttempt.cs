namespace VarnelInteractive.Lumora;

/// <summary>
/// One network tried for a show request: the sequence entry, whether it was ready, the load it asked its
/// SDK for while being tried (null when none, else what the SDK made of it), the result, and for a
/// network that was not ready the last failure its SDK had reported by then (why it had no ad), for a
/// refused show the refusal its SDK reported in the show call.
/// </summary>
public readonly record struct LMAttempt(string Network, bool Ready, string? LoadRequested, LMStepResult Result, string? LastError = null)
{
    /// <summary>Only an ad the network put on screen counts; a refused show is not a show.</summary>
    public bool Shown => Result is LMStepResult.Shown;
}
