using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;
using Tessel.Caller;

namespace App.Play.Objects;

/// <summary>
/// The player's character on the board: a round body wearing the chosen character's portrait. It falls when play
/// starts and goes back to the board's start point on stop and reset. The goal knows the character by this component.
/// </summary>
public sealed class Player : Behaviour
{
    public const string AssetPath = "InGame/Player/Player";

    private Rigidbody2D? m_Rigidbody;
    private SpriteRenderer? m_PlayerSprite;
    private EventHandle? m_EventHandle;
    private Vector3? m_CheerRest;

    public Rigidbody2D? Rigidbody
    {
        get => m_Rigidbody;
        set => m_Rigidbody = value;
    }

    public SpriteRenderer? PlayerSprite
    {
        get => m_PlayerSprite;
        set => m_PlayerSprite = value;
    }

    /// <summary>
    /// True on the editor's start marker, which carries the character's look and is recognised by the goal, but
    /// whose body and pose its stage object drives.
    /// </summary>
    public bool IsMarker { get; set; }

    /// <summary>Loads the character under <paramref name="parent"/> and readies it.</summary>
    public static Player Create(Transform? parent)
    {
        var template = Resources.LoadRequired<Template>(AssetPath);
        var player = template.Instantiate(parent, false).GetComponent<Player>()
            ?? throw new ResourceException("Template '" + AssetPath + "' has no Player", AssetPath);
        player.Initialize();
        return player;
    }

    /// <summary>Joins the in-game channel and holds the body still until play.</summary>
    public void Initialize()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        if (m_Rigidbody is { } rb && rb)
        {
            rb.BodyType = RigidbodyType2D.Kinematic;
        }
    }

    protected override void Awake() => m_Rigidbody ??= GetComponent<Rigidbody2D>();

    /// <summary>Seconds of the hop the character gives when it reaches the goal.</summary>
    public const float CheerSeconds = 0.42f;

    /// <summary>
    /// The character's joy at the goal: a quick stretch and a bounce back, on its picture only, so the body and the
    /// clear it has just made are untouched.
    /// </summary>
    public void Cheer()
    {
        if (m_PlayerSprite is not { } sprite || !sprite)
        {
            return;
        }

        var picture = sprite.Transform;
        var rest = m_CheerRest ?? picture.LocalScale;
        m_CheerRest = rest;
        Tweener.Kill(picture);
        picture.TweenScale(rest * 1.3f, CheerSeconds * 0.4f).SetEase(Ease.OutQuad).OnComplete(() =>
        {
            if (picture)
            {
                picture.TweenScale(rest, CheerSeconds * 0.6f).SetEase(Ease.OutBack).OnComplete(() => m_CheerRest = null);
            }
        });
    }

    // A stop or reset in the middle of a cheer puts the picture back at its size at once.
    private void EndCheer()
    {
        if (m_CheerRest is { } rest && m_PlayerSprite is { } sprite && sprite)
        {
            Tweener.Kill(sprite.Transform);
            sprite.Transform.LocalScale = rest;
        }

        m_CheerRest = null;
    }

    protected override void Start()
    {
        // The marker is never made through Create; a character placed by hand joins here too.
        if (m_EventHandle is null)
        {
            m_EventHandle = Game.InGame?.EventCall.Bind(this);
        }
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    /// <summary>The character's picture becomes the icon of that character's master row.</summary>
    [Handle(InGameStateInit.Event.ChangePlayer)]
    public void OnChangePlayer(int characterId)
    {
        var row = FindCharacter(characterId);
        if (row?.Icon is not { Length: > 0 } icon || m_PlayerSprite is not { } sr || !sr)
        {
            Debug.LogWarning("[Player] No picture for character " + characterId);
            return;
        }

        if (Resources.Load<Sprite>(icon) is { } sprite)
        {
            sr.Sprite = sprite;
        }
    }

    [Handle(InGame.Event.Play)]
    public void OnPlay()
    {
        if (!IsMarker && m_Rigidbody is { } rb && rb)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
        }
    }

    [Handle(InGame.Event.Stop)]
    public void OnStop() => BackToStart();

    [Handle(InGame.Event.Reset)]
    public void OnReset() => BackToStart();

    private void BackToStart()
    {
        EndCheer();
        if (IsMarker)
        {
            return;
        }

        if (m_Rigidbody is { } rb && rb)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
            rb.BodyType = RigidbodyType2D.Kinematic;
        }

        if (Game.InGame?.StageController?.Current?.StartPoint is { } start && start)
        {
            Transform.SetPositionAndRotation(start.Position, start.Rotation);
        }
    }

    private static CharacterMasterData? FindCharacter(int id)
    {
        foreach (var row in DataAccess.Master?.Get<CharacterMasterData>() ?? [])
        {
            if (row.Id == id)
            {
                return row;
            }
        }

        return null;
    }
}
