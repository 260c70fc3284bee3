using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestra.Raylib;

/// <summary>
/// Clears colour, depth and stencil at the start of a frame. The window library's own clear leaves
/// the stencil out; the window's depth buffer shares its words with the stencil, so a software
/// renderer then has to mask every depth value in place instead of filling the buffer, which was
/// the largest single cost of a frame. We use no stencil, so clearing it too changes nothing drawn.
/// Where the window library does not show the graphics library's clear entry, its own clear is used.
/// </summary>
internal static unsafe class FrameClear
{
    const uint ColorBit = 0x4000, DepthBit = 0x100, StencilBit = 0x400;

    static delegate* unmanaged<uint, void> _clear;
    static bool _looked;

    public static void Clear(RlColor color)
    {
        if (!_looked)
        {
            _looked = true;
            _clear = (delegate* unmanaged<uint, void>)LoadedClear();
        }
        if (_clear == null)
        {
            Raylib_cs.Raylib.ClearBackground(color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _clear(ColorBit | DepthBit | StencilBit);
    }

    /// <summary>The graphics library's clear as the window library loaded it (its loader keeps the entry in an exported variable).</summary>
    static nint LoadedClear()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return 0;
        if (!NativeLibrary.TryGetExport(library, "glad_glClear", out var slot) || slot == 0) return 0;
        return *(nint*)slot;
    }
}
