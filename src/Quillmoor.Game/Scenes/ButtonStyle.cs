namespace Quillmoor.Game.Scenes;

/// <summary>What a button does, shown by its colour: the screen's main action, any other, or one that shows an advert.</summary>
public enum ButtonStyle
{
    Primary,
    Secondary,
    Advert,
}
