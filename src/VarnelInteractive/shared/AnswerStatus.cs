namespace VarnelInteractive.Shared;

/// <summary>What became of one configuration-server answer.</summary>
public enum AnswerStatus
{
    /// <summary>Read and checked; its value may be applied.</summary>
    Usable = 0,
    /// <summary>The transport failed (network error, HTTP error status, time-out, size cap); the reason is its error text.</summary>
    TransportError = 1,
    /// <summary>The body is the server's failure sentence (an error word was found).</summary>
    ErrorWords = 2,
    /// <summary>The body could not be read or holds something this build does not know; nothing of it may be applied.</summary>
    Unusable = 3,
    /// <summary>The promoted-titles answer says there is nothing to promote.</summary>
    NothingToPromote = 4,
}
