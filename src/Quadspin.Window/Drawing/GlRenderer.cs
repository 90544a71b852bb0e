using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>The name the window's OpenGL driver gives its renderer, as glGetString tells it.</summary>
internal static unsafe class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    /// <summary>
    /// The renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)", "Mesa Intel(R) UHD Graphics 620"),
    /// read through the GL entry point raylib loaded for its own context; null when it cannot be
    /// read. Only once the window is open.
    /// </summary>
    public static string? Name()
    {
        // raylib keeps the entry points it loads in variables of its own, which its library exports.
        if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint raylib)
            || !NativeLibrary.TryGetExport(raylib, "glad_glGetString", out nint entry))
        {
            return null;
        }

        delegate* unmanaged<uint, byte*> getString = *(delegate* unmanaged<uint, byte*>*)entry;
        if (getString == null)
        {
            return null;
        }
        byte* name = getString(GL_RENDERER);
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
    }
}
