using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>How the window gets a frame that was drawn only where it changed.</summary>
internal enum PresentWay
{
    /// <summary>Every frame drawn whole (multisampled windows, high-density framebuffers, or asked for).</summary>
    Whole,

    /// <summary>The back buffer still holds the last frame after the swap; the changes are drawn straight into it.</summary>
    BackBuffer,

    /// <summary>A render texture holds the last frame; the changes are drawn into it and it is copied to the window.</summary>
    Texture,
}

/// <summary>
/// Keeps the last frame on the device, so a frame draws only what changed. A software rasteriser pays for every
/// pixel it fills, even for a clear: an unchanged frame should fill none. Where the driver keeps the back buffer's
/// pixels across the swap (Mesa's software drivers on X do) the changes go straight into it; that is not promised
/// by OpenGL, so it is checked before every frame by two pixels whose alpha (never shown) carries a frame stamp,
/// and a frame whose stamp is gone is drawn whole. A window that loses its stamps keeps the last frame in a render
/// texture instead and copies it over, which still costs far less than filling every pixel again.
/// </summary>
internal sealed partial class ScreenCache : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;
    private const int LossesBeforeTexture = 3;

    private readonly FrameRecorder m_Recorder;
    private readonly int m_VerifyEvery;
    private RenderTexture2D m_Target;
    private RenderTexture2D m_Check;
    private bool m_TargetValid;
    private int m_Width;
    private int m_Height;
    private int m_Stamp;
    private bool m_Stamped;
    private int m_Losses;
    private int m_Frames;

    public ScreenCache(FrameRecorder recorder, bool enabled, bool inTexture = false, int verifyEvery = 0)
    {
        m_Recorder = recorder;
        m_VerifyEvery = verifyEvery;
        Way = !enabled ? PresentWay.Whole : inTexture ? PresentWay.Texture : PresentWay.BackBuffer;
    }

    public PresentWay Way { get; private set; }

    /// <summary>Pixels drawn again by the last frame, and the pixels of the window.</summary>
    public float RedrawnPixels { get; private set; }

    public float ScreenPixels { get; private set; }

    /// <summary>Frames checked against the same frame drawn whole that did not match.</summary>
    public int Mismatches { get; private set; }

    /// <summary>The next frame is drawn whole: what the window keeps no longer matches what the calls would draw.</summary>
    public void Invalidate()
    {
        m_Stamped = false;
        m_TargetValid = false;
    }

    /// <summary>Draws the recorded frame and leaves it in the window's back buffer, ready for the swap.</summary>
    public void Present()
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        ScreenPixels = (float)w * h;
        var resized = w != m_Width || h != m_Height;
        m_Width = w;
        m_Height = h;
        // A high-density display's framebuffer is larger than the screen: scissors and copies would miss pixels.
        if (Way == PresentWay.Whole || w <= 0 || h <= 0 || Raylib.GetRenderWidth() != w || Raylib.GetRenderHeight() != h)
        {
            m_Recorder.Present(false);
            RedrawnPixels = ScreenPixels;
            m_Stamped = false;
            return;
        }

        if (Way == PresentWay.BackBuffer)
        {
            PresentInBackBuffer(resized);
        }
        else
        {
            PresentThroughTexture(w, h);
        }

        RedrawnPixels = m_Recorder.Damage.Area;
        var drew = !m_Recorder.Damage.IsEmpty;
        m_Frames++;
        if (m_VerifyEvery > 0 && m_Frames % m_VerifyEvery == 0)
        {
            Verify(w, h);
            drew = true;
        }

        // A frame that drew nothing left the last stamp in place, and waking the rasteriser's threads for two
        // pixels would cost more than the whole unchanged frame.
        if (Way == PresentWay.BackBuffer && drew)
        {
            WriteStamp();
        }
    }

    public void Dispose()
    {
        Unload(ref m_Target);
        Unload(ref m_Check);
    }

    private void PresentInBackBuffer(bool resized)
    {
        var kept = false;
        if (m_Stamped && !resized)
        {
            Rlgl.DrawRenderBatchActive();
            if (!GraphicsDriver.TryReadPixels(0, 0, out var pixels))
            {
                Switch("the driver's pixels cannot be read");
                PresentThroughTexture(m_Width, m_Height);
                return;
            }

            kept = (byte)(pixels >> 24) == StampLow(m_Stamp) && (byte)(pixels >> 56) == StampHigh(m_Stamp);
            if (!kept && ++m_Losses >= LossesBeforeTexture)
            {
                Switch("the window's back buffer does not keep its pixels across the swap");
                PresentThroughTexture(m_Width, m_Height);
                return;
            }
        }

        m_Recorder.Present(kept);
    }

    private void PresentThroughTexture(int w, int h)
    {
        if (m_Target.Id == 0 || m_Target.Texture.Width != w || m_Target.Texture.Height != h)
        {
            Unload(ref m_Target);
            m_Target = Raylib.LoadRenderTexture(w, h);
            m_TargetValid = false;
        }

        Raylib.BeginTextureMode(m_Target);
        m_Recorder.Present(m_TargetValid);
        Raylib.EndTextureMode();
        m_TargetValid = true;

        Rlgl.BindFramebuffer(ReadFramebuffer, m_Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    private void Switch(string why)
    {
        Way = PresentWay.Texture;
        m_Stamped = false;
        Debug.Log("Graphics: " + why + "; the last frame is kept in a texture instead");
    }

    /// <summary>Writes this frame's stamp into the alpha of the two lower-left pixels, leaving their colour alone.</summary>
    private void WriteStamp()
    {
        m_Stamp = (m_Stamp + 1) % (254 * 254);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.Scissor(0, 0, 1, 1);
        Rlgl.ClearColor(0, 0, 0, StampLow(m_Stamp));
        Rlgl.ClearScreenBuffers();
        Rlgl.Scissor(1, 0, 1, 1);
        Rlgl.ClearColor(0, 0, 0, StampHigh(m_Stamp));
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
        m_Stamped = true;
    }

    // Never 0 or 255, the alphas a fresh or cleared buffer is likely to hold.
    private static byte StampLow(int stamp) => (byte)(1 + (stamp % 254));

    private static byte StampHigh(int stamp) => (byte)(1 + (stamp / 254));

    /// <summary>
    /// Draws the frame just presented whole once more where it was drawn (blending rounds differently in other pixel
    /// formats) and compares the two pixel by pixel; the whole one is what stays on screen.
    /// </summary>
    private unsafe void Verify(int w, int h)
    {
        Image shown;
        Image whole;
        if (Way == PresentWay.Texture)
        {
            if (m_Check.Id == 0 || m_Check.Texture.Width != w || m_Check.Texture.Height != h)
            {
                Unload(ref m_Check);
                m_Check = Raylib.LoadRenderTexture(w, h);
            }

            shown = Raylib.LoadImageFromTexture(m_Target.Texture);
            Raylib.BeginTextureMode(m_Check);
            m_Recorder.ReplayLast();
            Raylib.EndTextureMode();
            whole = Raylib.LoadImageFromTexture(m_Check.Texture);
        }
        else
        {
            Rlgl.DrawRenderBatchActive();
            shown = Raylib.LoadImageFromScreen();
            m_Recorder.ReplayLast();
            Rlgl.DrawRenderBatchActive();
            whole = Raylib.LoadImageFromScreen();
        }

        var pa = (byte*)shown.Data;
        var pb = (byte*)whole.Data;
        var differ = 0;
        for (var i = 0; i < w * h * 4; i += 4)
        {
            // Alpha is left out: the window shows colour only, and the stamps live in alpha.
            if (pa[i] != pb[i] || pa[i + 1] != pb[i + 1] || pa[i + 2] != pb[i + 2])
            {
                differ++;
            }
        }

        Raylib.UnloadImage(shown);
        Raylib.UnloadImage(whole);
        if (differ > 0)
        {
            Mismatches++;
        }

        Debug.Log(FormattableString.Invariant(
            $"[redraw] frame {m_Frames} ({Way}): {m_Recorder.Damage.Rects.Count} damaged rectangles, {RedrawnPixels / ScreenPixels:P1} of the screen; {differ} pixels differ from the whole frame"));
    }

    private static void Unload(ref RenderTexture2D target)
    {
        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
            target = default;
        }
    }

    // The managed binding declares this one without its arguments; raylib's own takes the two rectangles and a mask.
    [LibraryImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
