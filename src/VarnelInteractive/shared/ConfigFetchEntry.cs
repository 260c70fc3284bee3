namespace VarnelInteractive.Shared;

/// <summary>
/// One configuration-server request of the start-up fetch: when its answer was dealt with (real seconds
/// since start), what was asked and of which address, what became of the answer, whether it replaced
/// built-in settings, and a note (the switches applied, or the reason nothing was).
/// </summary>
public readonly record struct ConfigFetchEntry(double RealTime, ConfigRequestKind Kind, string Address, AnswerStatus Status, bool Applied, string Note);
