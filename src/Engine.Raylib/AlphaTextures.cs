using System.Runtime.InteropServices;

namespace Gravemarch.Engine.Raylib;

/// <summary>
/// One-channel textures read as white with the channel as alpha (the GL's texture swizzle), so a font atlas goes
/// up at a byte a pixel instead of raylib's two (gray and alpha, the gray always white). raylib sets a swizzle
/// only for its own formats, so the two calls come from the system's GL library; where it cannot be found the
/// atlases stay two-channel.
/// </summary>
internal static unsafe class AlphaTextures
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int One = 1;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, uint, void> BindTexture;
    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv;

    /// <summary>Whether one-channel atlases can be used.</summary>
    public static bool Available { get; }

    static AlphaTextures()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glBindTexture", out var bind) || !NativeLibrary.TryGetExport(gl, "glTexParameteriv", out var parameters)) return;
        BindTexture = (delegate* unmanaged<int, uint, void>)bind;
        TexParameteriv = (delegate* unmanaged<int, int, int*, void>)parameters;
        Available = true;
    }

    /// <summary>Makes an uploaded one-channel texture read as (1, 1, 1, channel). Needs the GL's thread.</summary>
    public static void ReadAsAlpha(uint texture)
    {
        var swizzle = stackalloc int[] { One, One, One, Red };
        BindTexture(Texture2D, texture);
        TexParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        BindTexture(Texture2D, 0);
    }

    /// <summary>The alpha bytes of a gray-and-alpha image.</summary>
    public static byte[] AlphaOf(ReadOnlySpan<byte> grayAlpha)
    {
        var alpha = new byte[grayAlpha.Length / 2];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = grayAlpha[2 * i + 1];
        return alpha;
    }
}
