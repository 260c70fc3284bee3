namespace VarnelInteractive.Lumora;

/// <summary>
/// One network tried for a show request: the sequence entry, whether it was ready, the load it asked its
/// SDK for while being tried (null when none, else what the SDK made of it) and the result.
/// </summary>
public readonly record struct LMAttempt(string Network, bool Ready, string? LoadRequested, LMStepResult Result)
{
    public bool Shown => Result is LMStepResult.Shown or LMStepResult.ShowRefused;
}
