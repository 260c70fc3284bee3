using Microsoft.Extensions.Logging;

namespace ConfigServer;

/// <summary>
/// The server's own log lines, their formats generated once. Text from outside (a path arrives decoded, a
/// refusal can quote a field name) is cut and escaped so that it cannot start a log line of its own, and
/// only while the level is on.
/// </summary>
internal static partial class ServerLog
{
    public static void NoCreative(ILogger logger, string? path)
    {
        if (!logger.IsEnabled(LogLevel.Information)) return;
        string where = LogValue.Outside(path);
        NoCreativeLine(logger, where);
    }

    public static void RefusedWithStatus(ILogger logger, string? path, int status)
    {
        if (!logger.IsEnabled(LogLevel.Information)) return;
        string where = LogValue.Outside(path);
        RefusedWithStatusLine(logger, where, status);
    }

    public static void RefusedOverLimits(ILogger logger, string? path)
    {
        if (!logger.IsEnabled(LogLevel.Information)) return;
        string where = LogValue.Outside(path);
        RefusedOverLimitsLine(logger, where);
    }

    public static void Refused(ILogger logger, string? path, string sentence)
    {
        if (!logger.IsEnabled(LogLevel.Information)) return;
        string where = LogValue.Outside(path), reason = LogValue.Outside(sentence);
        RefusedLine(logger, where, reason);
    }

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Configuration server at {Address}, data in {Folder}")]
    public static partial void Listening(ILogger logger, string address, string folder);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "No creative at {Path}")]
    static partial void NoCreativeLine(ILogger logger, string path);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Refused {Path}: {Status}")]
    static partial void RefusedWithStatusLine(ILogger logger, string path, int status);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Refused {Path}: form over its limits")]
    static partial void RefusedOverLimitsLine(ILogger logger, string path);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Refused {Path}: {Reason}")]
    static partial void RefusedLine(ILogger logger, string path, string reason);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Refused an analytics batch of project {Project}: {Reason}")]
    public static partial void RefusedBatch(ILogger logger, int project, string reason);

    [LoggerMessage(EventId = 0, Level = LogLevel.Information, Message = "Database {Database}, replica {Replica}")]
    public static partial void Database(ILogger logger, string database, string replica);

    [LoggerMessage(EventId = 0, Level = LogLevel.Warning, Message = "Change notifications lost ({Reason}); answering from the database until they are back")]
    public static partial void ChangesLost(ILogger logger, string reason);
}
