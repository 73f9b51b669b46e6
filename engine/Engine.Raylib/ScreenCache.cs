using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Keeps the last frame in a render texture of the window's size, so a frame draws only what changed into it and
/// then copies it to the window. The window's own back buffer cannot be trusted to survive a swap, and a copy
/// between framebuffers costs a software rasteriser far less than filling the pixels again.
/// Without it (multisampled windows, whose samples a plain texture would lose) every frame is drawn whole.
/// </summary>
internal sealed partial class ScreenCache : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    private readonly FrameRecorder m_Recorder;
    private readonly bool m_Enabled;
    private readonly int m_VerifyEvery;
    private RenderTexture2D m_Target;
    private RenderTexture2D m_Check;
    private bool m_Valid;
    private int m_Frames;

    public ScreenCache(FrameRecorder recorder, bool enabled, int verifyEvery = 0)
    {
        m_Recorder = recorder;
        m_Enabled = enabled;
        m_VerifyEvery = verifyEvery;
    }

    /// <summary>Frames drawn whole as a check that did not match what was drawn in parts.</summary>
    public int Mismatches { get; private set; }

    /// <summary>Pixels drawn again by the last frame, and the pixels of the window.</summary>
    public float RedrawnPixels { get; private set; }

    public float ScreenPixels { get; private set; }

    /// <summary>Draws the recorded frame and leaves it in the window's back buffer, ready for the swap.</summary>
    public void Present()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        ScreenPixels = (float)w * h;
        // A high-density display's framebuffer is larger than the screen: a texture of screen size would blur it.
        if (!m_Enabled || w <= 0 || h <= 0 || Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h)
        {
            m_Recorder.Present(false);
            RedrawnPixels = ScreenPixels;
            return;
        }

        if (m_Target.Id == 0 || m_Target.Texture.Width != w || m_Target.Texture.Height != h)
        {
            Release();
            m_Target = Raylib.LoadRenderTexture(w, h);
            m_Valid = false;
        }

        Raylib.BeginTextureMode(m_Target);
        m_Recorder.Present(m_Valid);
        Raylib.EndTextureMode();
        m_Valid = true;
        RedrawnPixels = m_Recorder.Damage.Area;
        m_Frames++;
        if (m_VerifyEvery > 0 && m_Frames % m_VerifyEvery == 0)
        {
            Verify(w, h);
        }

        Rlgl.BindFramebuffer(ReadFramebuffer, m_Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    public void Dispose()
    {
        Release();
        if (m_Check.Id != 0)
        {
            Raylib.UnloadRenderTexture(m_Check);
            m_Check = default;
        }
    }

    /// <summary>Draws the frame just presented whole into a second texture and compares the two pixel by pixel.</summary>
    private unsafe void Verify(int w, int h)
    {
        if (m_Check.Id == 0 || m_Check.Texture.Width != w || m_Check.Texture.Height != h)
        {
            if (m_Check.Id != 0)
            {
                Raylib.UnloadRenderTexture(m_Check);
            }

            m_Check = Raylib.LoadRenderTexture(w, h);
        }

        Raylib.BeginTextureMode(m_Check);
        m_Recorder.ReplayLast();
        Raylib.EndTextureMode();
        var a = Raylib.LoadImageFromTexture(m_Target.Texture);
        var b = Raylib.LoadImageFromTexture(m_Check.Texture);
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        var differ = 0;
        for (var i = 0; i < w * h; i++)
        {
            // Alpha is left out: the window shows colour only, and blending leaves different alphas behind.
            var k = i * 4;
            if (pa[k] != pb[k] || pa[k + 1] != pb[k + 1] || pa[k + 2] != pb[k + 2])
            {
                differ++;
            }
        }

        Raylib.UnloadImage(a);
        Raylib.UnloadImage(b);
        if (differ > 0)
        {
            Mismatches++;
        }

        Debug.Log(FormattableString.Invariant($"[redraw] frame {m_Frames}: {m_Recorder.Damage.Rects.Count} damaged rectangles, {RedrawnPixels / ScreenPixels:P1} of the screen; {differ} pixels differ from the whole frame"));
    }

    private void Release()
    {
        if (m_Target.Id != 0)
        {
            Raylib.UnloadRenderTexture(m_Target);
            m_Target = default;
        }

        m_Valid = false;
    }

    // The managed binding declares this one without its arguments; raylib's own takes the two rectangles and a mask.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
