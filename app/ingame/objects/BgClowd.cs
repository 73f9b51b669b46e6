using System.Numerics;
using Engine;

namespace App;

/// <summary>
/// One cloud of a background, drifting left in background units (100 to a world unit at the background's scale)
/// and coming back from the right at a new height once it has left.
/// </summary>
public sealed class BgClowd : Behaviour
{
    public const float BasePositionX = 1150f;

    private Transform? m_ClowdImage;
    private float m_RandomOffsetY = 20f;
    private float m_Speed = 0.5f;
    private float m_InitPosY;

    /// <summary>The cloud's picture; its own object by default.</summary>
    public Transform? ClowdImage
    {
        get => m_ClowdImage;
        set => m_ClowdImage = value;
    }

    public float RandomOffsetY
    {
        get => m_RandomOffsetY;
        set => m_RandomOffsetY = value;
    }

    public float Speed
    {
        get => m_Speed;
        set => m_Speed = value;
    }

    public float InitPosY => m_InitPosY;

    protected override void Awake()
    {
        m_ClowdImage ??= Transform;
        var p = m_ClowdImage.LocalPosition;
        m_InitPosY = p.Y;
        Set(p.X);
    }

    /// <summary>Puts the picture at <paramref name="x"/>, at its height give or take the random offset, and shows it.</summary>
    public void Set(float x)
    {
        if (m_ClowdImage is not { } image || !image)
        {
            return;
        }

        var y = m_InitPosY + Engine.Random.Range(-m_RandomOffsetY, m_RandomOffsetY);
        image.LocalPosition = new Vector3(x, y, image.LocalPosition.Z);
        image.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (m_ClowdImage is not { } image || !image)
        {
            return;
        }

        var p = image.LocalPosition;
        p.X -= 100f * m_Speed * Time.DeltaTime;
        image.LocalPosition = p;
        if (p.X < -BasePositionX)
        {
            image.GameObject.SetActive(false);
            Set(BasePositionX);
        }
    }
}
