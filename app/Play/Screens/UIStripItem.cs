using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Audio;
using Tessel.Caller;

namespace App.Play.Screens;

/// <summary>
/// What an item of an inventory strip shares in play and in the editor: it grows while held, fades while held away
/// from the strip, lets go when the pointer comes back over the strip, and stays still while play runs.
/// </summary>
public abstract class UIStripItem : Behaviour
{
    /// <summary>How much the item grows while it is held.</summary>
    public const float DragScale = 1.1f;

    private static readonly Color s_AwayColor = new(1f, 1f, 1f, 0.5f);

    private Image? m_Icon;
    private EventHandle? m_EventHandle;

    /// <summary>The icon picture; set by the template.</summary>
    public Image? Icon
    {
        get => m_Icon;
        set => m_Icon = value;
    }

    public bool IsDragging { get; protected set; }

    public bool IsPlay { get; private set; }

    protected bool IsInPointerInventory { get; set; }

    [Handle(UIInventory.Event.PointerEnter)]
    public void OnPointerEnterInventory()
    {
        if (IsDragging)
        {
            PlayInventorySe();
            LetGo();
        }

        IsInPointerInventory = true;
    }

    [Handle(UIInventory.Event.PointerExit)]
    public void OnPointerExitInventory()
    {
        if (IsDragging && m_Icon is not null)
        {
            m_Icon.Color = s_AwayColor;
        }

        IsInPointerInventory = false;
    }

    [Handle(InGame.Event.Play)]
    public void OnPlay() => IsPlay = true;

    [Handle(InGame.Event.Stop)]
    public void OnStop() => IsPlay = false;

    [Handle(InGame.Event.Prepare)]
    public void OnPrepare() => IsPlay = false;

    /// <summary>Listens to the game's events and takes up whether play runs now.</summary>
    protected void Bind(bool isPointerInInventory)
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        IsInPointerInventory = isPointerInInventory;
        IsPlay = Game.InGame?.UI?.StageObjectControler.IsPlay ?? false;
    }

    protected void ShowIcon(Sprite? sprite)
    {
        if (m_Icon is not null)
        {
            m_Icon.Sprite = sprite;
            m_Icon.Color = Color.White;
        }
    }

    protected void Hold()
    {
        IsDragging = true;
        Transform.LocalScale = new Vector3(DragScale, DragScale, 1f);
    }

    /// <summary>The item looks as it did before it was held.</summary>
    protected void RestoreLook()
    {
        IsDragging = false;
        Transform.LocalScale = Vector3.One;
        if (m_Icon is not null)
        {
            m_Icon.Color = Color.White;
        }
    }

    /// <summary>The held item is brought back over the strip.</summary>
    protected abstract void LetGo();

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    protected static void PlayInventorySe()
    {
        if (SoundManager.Se is not null)
        {
            SE.Play(SE.ID.Inventory);
        }
    }

    protected static Vector2? ToWorld(Vector2 screen)
    {
        if (Game.InGame?.Camera?.Camera is not { } camera || !camera)
        {
            return null;
        }

        var w = camera.ScreenToWorldPoint(screen);
        return new Vector2(w.X, w.Y);
    }
}
