using System.Runtime.InteropServices;

namespace Idleworks.Desktop;

/// <summary>
/// Decides whether the window's own multisampling can be trusted. The window asks for 4x multisampling, but some
/// display servers give a single-sampled framebuffer, and software GL (llvmpipe, softpipe) reports samples yet shows
/// hard edges in the window; the world is then smoothed by a post pass instead (see <see cref="ScreenEffectsPass"/>).
/// </summary>
internal static class WindowAntiAliasing
{
    const int GlSamples = 0x80A9;
    const int GlRenderer = 0x1F01;

    delegate void GetIntegerv(int name, out int value);
    delegate IntPtr GetString(int name);

    static readonly string[] Libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
    static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software" };

    /// <summary>True when the world needs the post pass's smoothing; <paramref name="reason"/> says why, for the log.</summary>
    public static bool NeedsPostSmoothing(out string reason)
    {
        foreach (var name in Libraries)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetIntegerv", out var integers) || !NativeLibrary.TryGetExport(lib, "glGetString", out var strings)) continue;
            Marshal.GetDelegateForFunctionPointer<GetIntegerv>(integers)(GlSamples, out int samples);
            var renderer = Marshal.PtrToStringUTF8(Marshal.GetDelegateForFunctionPointer<GetString>(strings)(GlRenderer)) ?? "";
            foreach (var software in SoftwareRenderers)
                if (renderer.Contains(software, StringComparison.OrdinalIgnoreCase))
                {
                    reason = "software GL (" + renderer + "): world edges are smoothed by a post pass";
                    return true;
                }
            if (samples < 2)
            {
                reason = "the window is not multisampled: world edges are smoothed by a post pass";
                return true;
            }
            reason = "the window has " + samples + "x multisampling (" + renderer + ")";
            return false;
        }
        reason = "the GL library could not be asked about multisampling: world edges are smoothed by a post pass";
        return true;
    }
}
