/*
 * Steps a BgClowd frame by frame and checks its image's local position: the drift to the left, the
 * return from the right, and the snapping to whole screen pixels when a camera is present. The
 * first test has no camera, so it can compare plain distances. The second recomputes the ideal
 * drift for each frame and compares the movement in pixels.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Play.Objects;

public sealed class BgClowdTests : IDisposable
{
    private readonly InGameObjectWorld m_World = new();

    [Fact]
    public void CloudDriftsLeftAndComesBackFromTheRightNearItsHeight()
    {
        var go = new GameObject("Cloud");
        var image = new GameObject("Image", go.Transform);
        image.Transform.LocalPosition = new Vector3(-1100f, 300f, 0f);
        var cloud = go.AddComponent<BgClowd>(c =>
        {
            c.ClowdImage = image.Transform;
            c.Speed = 0.5f;
            c.RandomOffsetY = 20f;
        });
        // InitPosY keeps the authored height, while the image itself is already shifted by up to
        // RandomOffsetY, 20 either way.
        Assert.Equal(300f, cloud.InitPosY);
        Assert.Equal(-1100f, image.Transform.LocalPosition.X);
        Assert.InRange(image.Transform.LocalPosition.Y, 280f, 320f);

        // Speed 0.5 means 50 local units a second, so 30 frames of 1/60 s move the image 25 units,
        // from -1100 to -1125.
        m_World.Host.Step(30);
        Assert.Equal(-1125f, image.Transform.LocalPosition.X, 1);

        // After 61 frames the plain drift would have passed -1150, so the image has wrapped. One
        // frame moves it about 0.83 units, hence the 2 units of slack beside BasePositionX.
        m_World.Host.Step(31);
        Assert.True(image.ActiveSelf);
        Assert.InRange(image.Transform.LocalPosition.X, BgClowd.BasePositionX - 2f, BgClowd.BasePositionX);
        Assert.InRange(image.Transform.LocalPosition.Y, 280f, 320f);
    }

    [Theory]
    [InlineData(0.5f, 0.01f)] // the backgrounds' scale: a little under a pixel a frame
    [InlineData(0.2f, 0.01f)]
    [InlineData(0.5f, 0.004f)] // more than a pixel a frame
    public void CloudSeenByACameraMovesInWholeScreenPixelsAndKeepsItsPace(float speed, float parentScale)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        var clouds = new GameObject("Clouds");
        clouds.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
        var go = new GameObject("Cloud", clouds.Transform);
        var image = new GameObject("Image", go.Transform);
        image.Transform.LocalPosition = new Vector3(300f, 0f, 0f);
        go.AddComponent<BgClowd>(c =>
        {
            c.ClowdImage = image.Transform;
            c.Speed = speed;
        });

        // Screen pixels per local unit of the image: the parent's scale shrinks local distances
        // before the camera turns them into pixels.
        var pixel = camera.PixelsPerUnit * parentScale;
        var still = 0;
        var last = image.Transform.LocalPosition.X;
        for (var frame = 1; frame <= 120; frame++)
        {
            m_World.Host.Step();
            var x = image.Transform.LocalPosition.X;
            var moved = (300f - x) * pixel;
            Assert.Equal(MathF.Round(moved), moved, 2);
            // Never more than half a pixel off where the drift has got to.
            var exact = 100f * speed * frame / 60f * pixel;
            // Rounding to whole pixels accounts for 0.5, and the remaining 0.01 allows for float
            // error. Because the bound holds on every frame, rounding errors can't add up over the
            // 120 frames.
            Assert.InRange(moved, exact - 0.51f, exact + 0.51f);
            still += x == last ? 1 : 0;
            last = x;
        }

        var perFrame = 100f * speed / 60f * pixel;
        // Below one pixel a frame, some frames must show no movement at all for the pace to hold;
        // at a pixel or more, no frame may stand still.
        Assert.Equal(perFrame < 1f, still > 0);
    }

    public void Dispose() => m_World.Dispose();
}
