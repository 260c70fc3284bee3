namespace Kestra.Platform;

/// <summary>What <see cref="AtomicFile.Read"/> found at a path.</summary>
public enum AtomicFileState
{
    /// <summary>Nothing there: the caller starts from its defaults and may write the file.</summary>
    Missing,
    /// <summary>The text was read (it may still be broken content; the caller judges that).</summary>
    Read,
    /// <summary>
    /// Something is there but could not be read (permissions, a lock, an I/O error, a folder in its
    /// place). The caller must neither replace nor move it: it may hold what the player has.
    /// </summary>
    Unreadable,
}
