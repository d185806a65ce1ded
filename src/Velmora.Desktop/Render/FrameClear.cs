using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Velmora.Desktop.Render;

/// <summary>
/// Clears the window's buffers at the start of a frame. raylib's own clear wipes colour and depth
/// but leaves the stencil bits that share the depth buffer, which makes a software rasteriser
/// rewrite every depth value through a mask (a read and a write per pixel, each frame). Here a frame
/// with 3D clears depth and stencil together (one plain fill), and a frame of screens only clears the
/// colour: the 2D drawing never tests depth, so the depth buffer is left alone.
/// </summary>
internal static class FrameClear
{
    private const uint ColourBit = 0x00004000;
    private const uint DepthBit = 0x00000100;
    private const uint StencilBit = 0x00000400;

    private static readonly nint s_clear = Load();

    /// <summary>True when the GL clear was found (otherwise raylib's clear is used).</summary>
    public static bool Direct => s_clear != 0;

    /// <summary>Clears colour, depth and stencil: a frame that draws the 3D scene.</summary>
    public static void Scene(RlColor colour) => Clear(colour, ColourBit | DepthBit | StencilBit);

    /// <summary>
    /// Clears depth and stencil only: a frame whose 3D view covers every pixel (the colour is used
    /// only when the GL clear was not found, as raylib clears colour and depth together).
    /// </summary>
    public static void DepthOnly(RlColor colour) => Clear(colour, DepthBit | StencilBit);

    /// <summary>Clears the colour only: a frame that draws screens and no 3D.</summary>
    public static void ScreensOnly(RlColor colour) => Clear(colour, ColourBit);

    private static unsafe void Clear(RlColor colour, uint mask)
    {
        if (s_clear == 0)
        {
            Raylib.ClearBackground(colour);
            return;
        }
        // Whatever raylib has queued is drawn first, then the clear colour is set through raylib.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        ((delegate* unmanaged<uint, void>)s_clear)(mask);
    }

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glClear", out var fn))
            {
                return fn;
            }
        }
        return 0;
    }
}
