using System.Numerics;
using Engine;

namespace App.Play.Objects;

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
    private float m_X;
    private float m_StartX;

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
        m_X = x;
        m_StartX = x;
        image.LocalPosition = new Vector3(x, y, image.LocalPosition.Z);
        image.GameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (m_ClowdImage is not { } image || !image)
        {
            return;
        }

        m_X -= 100f * m_Speed * Time.DeltaTime;
        if (m_X >= -BasePositionX)
        {
            // The picture is moved only in whole screen pixels from where it set out: the window draws again only
            // what changed, so the frames between two steps cost nothing, and a step of one pixel still looks smooth.
            var p = image.LocalPosition;
            var step = PixelInParent(image);
            var shown = step > 0f ? m_StartX + (MathF.Round((m_X - m_StartX) / step) * step) : m_X;
            if (shown != p.X)
            {
                image.LocalPosition = new Vector3(shown, p.Y, p.Z);
            }
        }
        else
        {
            image.GameObject.SetActive(false);
            Set(BasePositionX);
        }
    }

    /// <summary>One screen pixel as a length in the picture's parent space, or zero when no camera shows it.</summary>
    private static float PixelInParent(Transform image)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return 0f;
        }

        var scale = image.Parent?.LossyScale.X ?? 1f;
        var step = 1f / (camera.PixelsPerUnit * MathF.Abs(scale));
        return float.IsFinite(step) ? step : 0f;
    }
}
