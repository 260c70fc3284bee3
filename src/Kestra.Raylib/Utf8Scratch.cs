using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Kestra.Raylib;

/// <summary>
/// A reusable, pinned, zero-terminated UTF-8 buffer for passing text to the window library
/// without allocating a new string copy per call.
/// </summary>
internal sealed unsafe class Utf8Scratch
{
    byte[] _buffer = GC.AllocateArray<byte>(512, pinned: true);

    public sbyte* Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > _buffer.Length) _buffer = GC.AllocateArray<byte>(Math.Max(max, _buffer.Length * 2), pinned: true);
        int n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        return (sbyte*)Unsafe.AsPointer(ref MemoryMarshal.GetArrayDataReference(_buffer));
    }
}
