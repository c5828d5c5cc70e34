using System.Runtime.InteropServices;

namespace Corvanth.Engine.Backends.Raylib;

/// <summary>
/// The few OpenGL calls the window library does not wrap: depth-only clears and multisampled
/// targets resolved by a blit. Each is missing on no GL 3.3 driver, but callers still catch the
/// missing-library errors and carry on without what they wanted.
/// </summary>
internal static partial class NativeGl
{
    private const string Library = "libGL.so.1";

    public const uint DepthBufferBit = 0x00000100, ColorBufferBit = 0x00004000;
    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    public const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, DepthComponent = 0x1902, UnsignedInt = 0x1405;
    public const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    public const int Nearest = 0x2600, ClampToEdge = 0x812F;
    public const uint MaxSamples = 0x8D57;

    [LibraryImport(Library)]
    public static partial void glClear(uint mask);

    [LibraryImport(Library)]
    public static partial uint glGetError();

    public const uint DepthFunc = 0x0B74, Lequal = 0x0203;

    [LibraryImport(Library)]
    public static partial void glDepthFunc(uint func);

    /// <summary>Waits until every call made so far has been carried out (benchmarks time parts of a frame with it).</summary>
    [LibraryImport(Library)]
    public static partial void glFinish();

    [LibraryImport(Library)]
    public static partial void glGetIntegerv(uint name, out int value);

    [LibraryImport(Library)]
    public static partial void glGenRenderbuffers(int count, out uint id);

    [LibraryImport(Library)]
    public static partial void glDeleteRenderbuffers(int count, in uint id);

    [LibraryImport(Library)]
    public static partial void glBindRenderbuffer(uint target, uint id);

    [LibraryImport(Library)]
    public static partial void glRenderbufferStorageMultisample(uint target, int samples, uint format, int width, int height);

    [LibraryImport(Library)]
    public static partial void glBindFramebuffer(uint target, uint id);

    [LibraryImport(Library)]
    public static partial void glBlitFramebuffer(int x0, int y0, int x1, int y1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);

    [LibraryImport(Library)]
    public static partial void glGenTextures(int count, out uint id);

    [LibraryImport(Library)]
    public static partial void glBindTexture(uint target, uint id);

    [LibraryImport(Library)]
    public static unsafe partial void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, void* pixels);

    [LibraryImport(Library)]
    public static partial void glTexParameteri(uint target, uint name, int value);
}
