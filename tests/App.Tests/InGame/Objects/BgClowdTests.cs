using System.Numerics;
using Engine;

namespace App.Tests.InGame.Objects;

[Collection(App.Tests.Data.SaveFolderCollection.Name)]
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
        // InitPosY keeps the authored 300, while the image is already shifted by up to 20 either
        // way before the first frame.
        Assert.Equal(300f, cloud.InitPosY);
        Assert.Equal(-1100f, image.Transform.LocalPosition.X);
        Assert.InRange(image.Transform.LocalPosition.Y, 280f, 320f);

        m_World.Host.Step(30);
        // 30 frames at 100 * 0.5 / 60 units each make 25 units, from -1100 to -1125.
        Assert.Equal(-1125f, image.Transform.LocalPosition.X, 1);

        m_World.Host.Step(31);
        Assert.True(image.ActiveSelf);
        // Without a return, 61 frames would have brought the cloud to about -1150.8. It has just
        // been put back at the right, so it is at most a few frames' drift, 2 units, past
        // BasePositionX.
        Assert.InRange(image.Transform.LocalPosition.X, BgClowd.BasePositionX - 2f, BgClowd.BasePositionX);
        Assert.InRange(image.Transform.LocalPosition.Y, 280f, 320f);
    }

    public void Dispose() => m_World.Dispose();
}
