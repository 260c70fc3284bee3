/*
 * Builds the smallest picture headers by hand, passes them to CreativeUpload.Store, and compares
 * the refusal text and what lies on disk afterwards. The headers carry no image data, so the cases
 * rest on the signature and the stated size alone.
 */
using System.Buffers.Binary;
using ConfigServer.AdminConsole;
using VarnelInteractive.Shared;

namespace ConfigServer.Tests.Console;

/// <summary>An upload is held to what the game itself will show: a file every player would refuse is refused here.</summary>
public sealed class CreativeUploadTests : IDisposable
{
    /// <summary>
    /// Only a path: the folder is not created here, so after a refusal it may not exist, which
    /// Dispose and the file search both allow for.
    /// </summary>
    readonly string _ads = Path.Combine(Path.GetTempPath(), "upload-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_ads, true); } catch (DirectoryNotFoundException) { }
    }

    static byte[] Png(int width, int height)
    {
        // 33 bytes are the 8-byte signature and one IHDR chunk: 4 for its length (13), 4 for its
        // name, 13 of data and 4 for the checksum, which stays zero. Width and height are
        // big-endian at 16 and 20.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(b, 0);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), (uint)height);
        return b;
    }

    static byte[] Gif(int width, int height)
    {
        // 6 bytes of signature and the 7-byte screen descriptor, with width and height
        // little-endian at 6 and 8, the reverse of PNG's byte order.
        var b = new byte[13];
        "GIF89a"u8.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), (ushort)height);
        return b;
    }

    /// <summary>
    /// The limits are inclusive: 512 passes and 513 does not. The cut header keeps 20 bytes, which
    /// end right after the width, so the height is missing.
    /// </summary>
    public static TheoryData<string, AdTypes, byte[], string?> Uploads => new()
    {
        // case, kind, bytes, the refusal (null: stored)
        { "an icon at the icon limit", AdTypes.ICON, Png(512, 512), null },
        { "an icon one pixel over", AdTypes.ICON, Png(513, 512), "The picture is 513 x 512 pixels, over the limit of 512 x 512" },
        { "a full-screen picture", AdTypes.INTERSTITIAL, Png(1920, 1080), null },
        { "a picture that unpacks to gigabytes", AdTypes.INTERSTITIAL, Png(8192, 8192), "The picture is 8192 x 8192 pixels, over the limit of 1920 x 1920" },
        { "an animated GIF video", AdTypes.VIDEO, Gif(640, 360), null },
        { "a still as a video", AdTypes.VIDEO, Png(640, 360), "A video creative is an animated GIF" },
        { "a film the game cannot play", AdTypes.VIDEO, [0, 0, 0, 24, .. "ftypmp42"u8.ToArray(), 0, 0, 0, 0], "The file is not a PNG or GIF picture" },
        { "a header cut short", AdTypes.ICON, Png(10, 10)[..20], "The picture's header is cut short" },
        { "no pixels", AdTypes.ICON, Gif(0, 10), "The picture is 0 x 10 pixels, over the limit of 512 x 512" },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void An_upload_is_stored_only_when_the_game_would_show_it(string @case, AdTypes kind, byte[] bytes, string? refusal)
    {
        _ = @case;
        string? link = null, why = null;
        // Exactly one of link and why is set: a stored file gives its link, a refusal its message.
        try { link = CreativeUpload.Store(_ads, 102, (int)kind, new MemoryStream(bytes), bytes.Length); }
        catch (ConsoleChangeException e) { why = e.Message; }

        // For an accepted upload both sides are null, so an unexpected refusal shows its text in
        // the failure.
        Assert.Equal(refusal, why);
        var files = Directory.Exists(_ads) ? Directory.GetFiles(_ads, "*", SearchOption.AllDirectories) : [];
        // A refusal must leave no file behind, not even a partial one; an accepted upload leaves
        // exactly one, byte for byte the same.
        if (refusal != null) Assert.Empty(files);
        else Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(files)));
        if (link != null) Assert.StartsWith("102/", link);
    }

    [Fact]
    public void A_file_past_the_games_byte_limit_is_refused_before_it_is_read()
    {
        // The stream is empty, so the refusal can only come from the length passed beside it.
        var e = Assert.Throws<ConsoleChangeException>(() =>
            CreativeUpload.Store(_ads, 102, (int)AdTypes.ICON, Stream.Null, CreativeUpload.MaxBytes + 1));
        Assert.Equal("The file is over the limit of 8 MiB", e.Message);
    }
}
