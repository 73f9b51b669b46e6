namespace App.Play.Screens;

/// <summary>The tutorial bubble of the first stage: what it asks for and the key that changes it.</summary>
public sealed partial class UISpeechBubble : AppUI<UISpeechBubble.Param>
{
    public const string AssetPath = "UI/InGame/UISpeechBubble";

    public enum Type
    {
        Drag = 0,
        Play = 1,
        Stop = 2,
    }

    public enum ReceiveEvent
    {
        /// <summary>Argument: the <see cref="Type"/> to show.</summary>
        Change = 0,
    }

    public new sealed class Param
    {
        public Param(Type type)
        {
            Type = type;
        }

        public Type Type { get; }
    }
}
