/*
 * Checks by draw-call counts that a camera skips what lies behind it. The test steps one frame
 * with a shape in view, one without it and one with a new shape at the tested depth, then compares
 * the counts. The camera stands at z = -10 and sees towards larger z, so 0 and 5 are in front and
 * -100 is behind.
 */
using System.Numerics;
using Engine.Headless;

namespace Engine.Tests.Rendering;

public sealed class CameraCullingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, true)]
    [InlineData(-100f, false)]
    public void A_camera_draws_what_stands_in_front_of_it_and_not_what_is_behind_it(float z, bool drawn)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        var shape = new GameObject("Shape");
        shape.AddComponent<ShapeRenderer>(r => r.Size = new Vector2(1f, 1f));
        m_Host.Step();
        var alone = m_Host.Graphics.DrawCalls;

        shape.Transform.Position = new Vector3(0f, 0f, z);
        EngineObject.Destroy(shape);
        m_Host.Step();
        var without = m_Host.Graphics.DrawCalls;

        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(0f, 0f, z);
        other.AddComponent<ShapeRenderer>(r => r.Size = new Vector2(1f, 1f));
        m_Host.Step();

        // Guards the next check: the count must drop when the shape goes, so it measures the frame
        // and is no running total.
        Assert.True(alone > without);
        Assert.Equal(drawn, m_Host.Graphics.DrawCalls > without);
    }
}
