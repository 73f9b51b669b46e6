using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Play.Screens;

/// <summary>
/// The bottom bar both play screens stand on: a band in the screen's colour, play (with its stop face) and reset at
/// the right hand, and the strip of pieces filling the rest. Each screen gives the strip its own behaviour.
/// </summary>
internal readonly record struct PlayBar(GameObject Bottom, PushInButton Play, GameObject StopIcon, PushInButton Reset, GameObject Strip)
{
    public static PlayBar Build(Transform root, Color accent, Color stripColor)
    {
        var bottom = UIStyle.EdgeStrip(root, "BottomBar", top: false, new Vector2(-16f, UIPieces.BarHeight + 8f), 6f);
        UIPieces.BarBand(bottom, accent);

        var play = UIPieces.IconButton(bottom.Transform, "PlayButton", InGameIcons.Play, TextMasterData.Get("INGAME_BUTTON_PLAY"), new Vector2(112f, 84f), UIStyle.Green);
        UIPieces.Anchor(play, new Vector2(1f, 0.5f), new Vector2(-8f - 56f, 0f));
        var playIcon = play.Transform.Find("Icon")!.GameObject;
        var stopIcon = GameObject.CreateUI("StopIcon", play.Transform);
        UIPieces.CopyRect(playIcon.RectTransform!, stopIcon.RectTransform!);
        stopIcon.AddComponent<Image>(i =>
        {
            i.Sprite = InGameIcons.Stop;
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        stopIcon.SetActive(false);

        var reset = UIPieces.IconButton(bottom.Transform, "ResetButton", InGameIcons.Reset, TextMasterData.Get("INGAME_BUTTON_RESET"), new Vector2(92f, 84f), UIStyle.Orange);
        UIPieces.Anchor(reset, new Vector2(1f, 0.5f), new Vector2(-8f - 112f - 8f - 46f, 0f));

        var strip = GameObject.CreateUI("Inventory", bottom.Transform);
        var srt = strip.RectTransform!;
        srt.Stretch();
        srt.OffsetMin = new Vector2(8f, 8f);
        srt.OffsetMax = new Vector2(-(8f + 112f + 8f + 92f + 10f), -8f);
        strip.AddComponent<Image>(i =>
        {
            i.Shape = ShapeKind.RoundedRectangle;
            i.CornerRadius = 18f;
            i.Color = stripColor;
            i.OutlineColor = UIStyle.Outline(accent).WithAlpha(0.5f);
            i.OutlineWidth = 2f;
        });
        return new PlayBar(bottom, play, stopIcon, reset, strip);
    }
}
