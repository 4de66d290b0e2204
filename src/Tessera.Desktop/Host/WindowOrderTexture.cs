using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Desktop.Platform;

namespace Tessera.Desktop.Host;

/// <summary>
/// A texture the size of the window that keeps its pixels as the window does: blue first and the
/// top row first. Drawing into it runs upside down for that, so copying it to the window, or to
/// another of its kind, is a straight copy of memory.
/// </summary>
/// <remarks>
/// PERF: without a graphics card, a copy that must turn the picture over or reorder its colours runs
/// a shader over every pixel (about 4 ms of the processor each frame at 540 × 960, and some 50 ms
/// the first time, to compile it); a straight copy is a memory copy. Everything the window shows is
/// drawn into these textures, never into the window itself, so that every item meets the same
/// rasterization rules wherever it is drawn: an edge that falls exactly on a pixel's centre is
/// decided the same way in the still layer as over it.
/// </remarks>
internal sealed class WindowOrderTexture
{
    private RenderTexture2D _texture;
    private bool _loaded;

    public int Width => _texture.Texture.Width;
    public int Height => _texture.Texture.Height;

    /// <summary>Sizes the texture to the window; true when it was made anew and holds nothing yet.</summary>
    public bool Fit(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_loaded && Width == width && Height == height) return false;
        Unload();
        _texture = LoadColourOnly(width, height);
        _loaded = true;
        return true;
    }

    /// <summary>Points drawing at the texture, in window pixels, top row first.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_texture);
        // Window y runs up the texture's rows, which turns every triangle over.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Width, 0, Height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Draws what is batched and points drawing back at the window.</summary>
    public static void End()
    {
        Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Limits drawing to a part of the window (raylib's own scissor would turn it over).</summary>
    public static void BeginClip(Rectangle window)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor((int)window.X, (int)window.Y, (int)window.Width, (int)window.Height);
    }

    public static void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Replaces the pixels of another texture of the window's size with these; outside of drawing only.</summary>
    public void CopyTo(WindowOrderTexture other) => Copy(other._texture.Id, turnOver: false);

    /// <summary>Replaces the window's pixels with these, turned back the right way up; outside of drawing only.</summary>
    public void CopyToWindow() => Copy(0, turnOver: true);

    private void Copy(uint target, bool turnOver)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(OpenGl.ReadFramebuffer, _texture.Id);
        Rlgl.BindFramebuffer(OpenGl.DrawFramebuffer, target);
        // Turned over by giving the source's rows top first: the window's rows run the other way
        // in GL, so the library then sees no turn to make and copies memory straight.
        if (turnOver) BlitFramebuffer(0, Height, Width, 0, 0, 0, Width, Height, OpenGl.ColorBufferBit);
        else BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, OpenGl.ColorBufferBit);
        Rlgl.BindFramebuffer(OpenGl.Framebuffer, 0);
    }

    public void Unload()
    {
        if (!_loaded) return;
        Raylib.UnloadRenderTexture(_texture);
        _loaded = false;
    }

    // Raylib's render texture carries a depth buffer as large as the window, which flat drawing never
    // reads and every clear would fill: this one has colour only, blue first where the system's GL
    // library can be asked for it (an unsized format given blue-first pixels). Raylib still takes it
    // for red-first, which would matter only to reading it back, which nothing does.
    private static RenderTexture2D LoadColourOnly(int width, int height)
    {
        unsafe
        {
            var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            if (colour != 0 && OpenGl.Calls is { } gl)
            {
                gl.BindTexture(OpenGl.Texture2D, colour);
                gl.TexImage2D(OpenGl.Texture2D, 0, OpenGl.Rgba, width, height, 0, OpenGl.Bgra, OpenGl.UnsignedByte, null);
                gl.BindTexture(OpenGl.Texture2D, 0);
            }
            var framebuffer = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (colour != 0 && framebuffer != 0 && Rlgl.FramebufferComplete(framebuffer))
            {
                return new RenderTexture2D
                {
                    Id = framebuffer,
                    Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                };
            }
            if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
            if (colour != 0) Rlgl.UnloadTexture(colour);
            return Raylib.LoadRenderTexture(width, height);
        }
    }

    // The binding of this call takes none of its arguments; the library's own takes the two rectangles.
    [DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
