/*
 * Checks that switching drawing off on a headless host stops only the drawing: canvases are still
 * resized and taps still reach buttons. One scene is stepped with drawing on, off and on again,
 * and the recording device's call count and texts are read after each step.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class HeadlessDrawingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_host_that_does_not_draw_leaves_the_device_alone_but_still_fits_its_canvases_and_routes_taps()
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        new GameObject("Shape").AddComponent<ShapeRenderer>(r => r.Size = new Vector2(1f, 1f));
        var canvas = UITest.Canvas();
        DefaultControls.CreateText("Label", canvas.Transform, "hello");
        var button = DefaultControls.CreateButton("Button", canvas.Transform, "Press", new Vector2(120f, 60f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        m_Host.Graphics.RecordTexts = true;
        m_Host.Step();
        Assert.True(m_Host.Graphics.DrawCalls > 0);

        m_Host.Drawing = false;
        m_Host.Graphics.Clear(Color.White);
        // The size changes between frames, so the canvas can only reach 800 by 600 through the
        // undrawn step below.
        m_Host.Graphics.Width = 800;
        m_Host.Graphics.Height = 600;
        m_Host.Step();
        // The first frame left a count above zero, so this needs the old record gone as well as no
        // new calls.
        Assert.Equal(0, m_Host.Graphics.DrawCalls);
        Assert.Empty(m_Host.Graphics.Texts);
        Assert.Equal(new Vector2(800f, 600f), canvas.GameObject.RectTransform!.SizeDelta);
        m_Host.Tap(UITest.Centre(button));
        Assert.Equal(1, clicks);

        m_Host.Drawing = true;
        m_Host.Step();
        Assert.True(m_Host.Graphics.DrawCalls > 0);
        Assert.Contains("hello", m_Host.Graphics.Texts);
    }
}
