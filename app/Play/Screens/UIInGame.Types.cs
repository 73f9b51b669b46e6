namespace App.Play.Screens;

/// <summary>The main in-game screen: its parameter and the keys of the paid-for help.</summary>
public sealed partial class UIInGame : UIPlayScreen<UIInGame.Param>
{
    public const string AssetPath = "UI/InGame/UIInGame";

    public const string HintFormat = "{0} / {1}";

    public enum Event
    {
        Skip = 0,
        Hint = 1,
    }

    public new sealed class Param
    {
        public Param(bool needSkip)
        {
            NeedSkip = needSkip;
        }

        public bool NeedSkip { get; }
    }
}
