using System.Runtime.InteropServices;

namespace Tidefray.Engine.Raylib;

/// <summary>What the OpenGL context says about itself (called on the window's thread, with its context current).</summary>
internal static partial class GlInfo
{
    private const uint GlRendererName = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>GL_RENDERER, or "" where it cannot be read.</summary>
    public static string RendererName()
    {
        try { return Marshal.PtrToStringUTF8(GlGetString(GlRendererName)) ?? ""; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }
}
