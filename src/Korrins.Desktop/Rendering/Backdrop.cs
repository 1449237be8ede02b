using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korrins.Desktop.Rendering;

/// <summary>
/// What lies under an open window's dim layer, kept as pictures the size of the screen: the board as it was when
/// the window opened, and that with the display drawn over it as it is now. They go when the window closes.
/// </summary>
internal sealed class Backdrop
{
    private const uint GlReadFramebuffer = 0x8CA8;
    private const uint GlDrawFramebuffer = 0x8CA9;
    private const uint GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;

    private int _width;
    private int _height;
    private bool _loaded;

    public RenderTexture2D World { get; private set; }

    public RenderTexture2D Under { get; private set; }

    public RenderTexture2D Window { get; private set; }

    public bool WindowReady { get; set; }

    public bool WorldReady { get; set; }

    public bool UnderReady { get; set; }

    public int UnderSignature { get; set; }

    /// <summary>Makes the pictures at this screen size (again, when it changed); false when they cannot be made.</summary>
    public bool Ensure(int width, int height)
    {
        if (_loaded && width == _width && height == _height)
        {
            return true;
        }

        Release();
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        var world = Raylib.LoadRenderTexture(width, height);
        var under = Raylib.LoadRenderTexture(width, height);
        var window = Raylib.LoadRenderTexture(width, height);
        if (world.Id == 0 || under.Id == 0 || window.Id == 0)
        {
            Raylib.UnloadRenderTexture(world);
            Raylib.UnloadRenderTexture(under);
            Raylib.UnloadRenderTexture(window);
            return false;
        }

        (World, Under, Window, _width, _height, _loaded) = (world, under, window, width, height, true);
        return true;
    }

    public void Release()
    {
        if (!_loaded)
        {
            return;
        }

        Raylib.UnloadRenderTexture(World);
        Raylib.UnloadRenderTexture(Under);
        Raylib.UnloadRenderTexture(Window);
        (_loaded, WorldReady, UnderReady, WindowReady) = (false, false, false, false);
    }

    /// <summary>Copies a picture pixel for pixel over another of the same size (the one being drawn into).</summary>
    public static void Copy(RenderTexture2D from, RenderTexture2D to) => Blit(from.Id, to.Id, from.Texture.Width, from.Texture.Height);

    /// <summary>Copies a picture pixel for pixel over the whole screen.</summary>
    public static void CopyToScreen(RenderTexture2D from) => Blit(from.Id, 0, from.Texture.Width, from.Texture.Height);

    // A copy between framebuffers, far cheaper than a textured quad the size of the screen where the pixels are
    // filled in software; then drawing goes on into the target.
    private static void Blit(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit);
        Rlgl.BindFramebuffer(GlFramebuffer, to);
    }

    // The binding's own declaration of this call takes no arguments; the library's takes the two rectangles and
    // what to copy.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
