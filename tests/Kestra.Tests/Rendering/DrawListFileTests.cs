/*
 * Checks that a draw list comes back unchanged after being written and read, and that damaged data
 * is refused with InvalidDataException. Sample builds a small valid list, Bytes writes a list to
 * memory, and With alters a fresh sample before it is written.
 */
using System.Numerics;
using Kestra.Raylib;

namespace Kestra.Tests.Rendering;

public class DrawListFileTests
{
    static DrawListFile Sample()
    {
        var f = new DrawListFile { Width = 1280, Height = 720 };
        f.Meshes.Add(new DrawListMesh
        {
            Positions = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
            Colors = new[] { DrawListFile.Pack(1, 2, 3, 255), 0u, uint.MaxValue },
            Uvs = new[] { Vector2.Zero, Vector2.UnitX, Vector2.One },
            Indices = new ushort[] { 0, 1, 2 },
        });
        // Two pixels by one at four bytes each make the eight bytes given.
        f.Textures.Add(new DrawListTexture { Width = 2, Height = 1, Bilinear = true, Pixels = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 } });
        f.Steps.Add(new DrawStep { Op = DrawOp.Clear, Color = DrawListFile.Pack(9, 8, 7, 255), Data = Array.Empty<float>() });
        // Texture -1 points at no entry and is still accepted, unlike an index past the end of the
        // list.
        f.Steps.Add(new DrawStep { Op = DrawOp.Mesh, Index = 0, Texture = -1, Matrix = Matrix4x4.CreateTranslation(1, 2, 3), Data = Array.Empty<float>() });
        f.Steps.Add(new DrawStep { Op = DrawOp.Image, Texture = 0, Data = new[] { 0f, 0f, 2f, 1f, 10f, 20f, 30f, 40f } });
        return f;
    }

    static byte[] Bytes(DrawListFile f)
    {
        var ms = new MemoryStream();
        f.Write(ms);
        return ms.ToArray();
    }

    [Fact]
    public void A_written_draw_list_reads_back_as_it_was()
    {
        var bytes = Bytes(Sample());
        var back = DrawListFile.Read(new MemoryStream(bytes));
        // Written again, the same bytes: every field came back.
        Assert.Equal(bytes, Bytes(back));
        // Equal bytes cannot reveal a field that is left out on writing, so a matrix and a colour
        // are also compared directly.
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), back.Steps[1].Matrix);
        Assert.Equal((1, 2, 3, 255), ((int, int, int, int))DrawListFile.Unpack(back.Meshes[0].Colors[0]));
    }

    /// <summary>
    /// The first three rows damage the bytes they receive. The others ignore them and write a list
    /// with one bad reference: the mesh has three vertices, so index 3 is the first invalid one,
    /// and texture 1 is likewise just past the only texture.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^5] },
        { "not a draw list", b => { var c = (byte[])b.Clone(); c[0] ^= 0xFF; return c; } },
        { "another version", b => { var c = (byte[])b.Clone(); c[4] = 99; return c; } },
        { "an index past the vertices", b => Bytes(With(s => s.Meshes[0].Indices[2] = 3)) },
        { "a step naming a missing mesh", b => Bytes(With(s => s.Steps[1] = s.Steps[1] with { Index = 5 })) },
        { "a step naming a missing texture", b => Bytes(With(s => s.Steps[2] = s.Steps[2] with { Texture = 1 })) },
    };

    static DrawListFile With(Action<DrawListFile> change)
    {
        var f = Sample();
        change(f);
        return f;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_draw_list_is_refused_with_the_reason(string why, Func<byte[], byte[]> damage)
    {
        var bytes = damage(Bytes(Sample()));
        Assert.Throws<InvalidDataException>(() => DrawListFile.Read(new MemoryStream(bytes)));
        _ = why;
    }
}
